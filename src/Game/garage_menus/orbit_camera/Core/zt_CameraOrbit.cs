using System.Collections;
using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>
/// The garage camera: circles its target at a distance, turns with pointer drags or keys, zooms with the wheel,
/// pulls in at obstacles, spins on after a release flick, can open with a wide field of view, and draws a
/// full-screen fade overlay in the GUI pass. Transitions between view points are in the partial file beside this one.
/// </summary>
public partial class zt_CameraOrbit : zt_CameraBase
{
    public const string NoTargetWarning = "Target is not assigned to orbit camera!";
    public const string NoTouchPadWarning = "For use  mobile touched be sure to put the 'OrbitTouchArea in the canvas of scene";
    private const float RestoreDelay = 0.4f;
    private const float Pi = 3.1415927f;

    private static readonly HostKey<zt_CameraOrbit> s_instance = new();

    [SerializeField] private bool m_Interact = true;
    public Transform? Target;
    public Vector3 TargetOffset;
    public bool isForMobile;
    public float Distance = 5f;
    public float SwichtSpeed = 2f;
    public Vector2 DistanceClamp = new(1.5f, 5f);
    public bool ClampVertical;
    public bool ClampHorizontal;
    public Vector2 YLimitClamp = new(-20f, 80f);
    public Vector2 XLimitClamp = new(360f, 360f);
    public Vector2 SpeedAxis = new(100f, 100f);
    public bool LockCursorOnRotate = true;
    public bool RequiredInput = true;
    public CameraMouseInputType RotateInputKey = CameraMouseInputType.LeftAndRight;
    public float InputMultiplier = 0.02f;
    public float InputLerp = 7f;
    public bool useKeys;
    public CameraMovementType MovementType = CameraMovementType.Normal;
    public bool useZoomOutEffect;
    public float TouchZoomAmount = -5f;
    public float LerpSpeed = 7f;
    public float OutInputSpeed = 20f;
    public bool useStartZoomEffect;
    public float StartFov = 179f;
    public float FovLerp = 7f;
    public float DelayStartFoV = 1.2f;
    public float ScrollSensitivity = 5f;
    public float ZoomSpeed = 7f;
    public bool AutoRotate = true;
    public CameraAutoRotationType AutoRotationType = CameraAutoRotationType.Dinamicaly;
    public float AutoRotSpeed = 5f;
    public bool DetectCollision = true;
    public bool TeleporOnHit = true;
    public float CollisionRadius = 2f;
    public LayerMask DetectCollisionLayers;
    public bool FadeOnStart = true;
    public float FadeSpeed = 2f;
    public Color FadeColor = new(0f, 0f, 0f, 1f);
    public Vector3 pointerDelta;

    private Texture? FadeTexture;
    private float y;
    private float x;
    private bool LastHaveInput;
    private float distance;
    private float m_CurrentFOV = 60f;
    private float m_DefaultFOV;
    private float horizontal;
    private float vertical;
    private float defaultAutoSpeed;
    private float lastHorizontal;
    private bool m_CanControlFOV;
    private bool haveHit;
    private float LastDistance;
    private bool m_CanRotate = true;
    private Vector3 ZoomVector;
    private Quaternion CurrentRotation;
    private Vector3 CurrentPosition;
    private float FadeAlpha = 1f;
    private bool isSwitchingTarget;
    private bool isDetectingHit;
    private float initXRotation;
    private Vector3 lastMousePosition;
    private float startRotateTime;
    private Vector3 initialPosition;
    private Vector3 initialRotation;
    private Coroutine? currentTargetTransition;
    private Camera? cameraComponent;

    // The distance restore waits in game time; a timer rather than a routine keeps the steady frame free of allocation.
    private float restoreAt;

    // This frame's rotate input, read once at the start of the late update.
    private readonly zt_RotateInput rotateInput = new();

    /// <summary>The scene's orbit camera, set at its first frame; null in a scene without one (also after leaving the garage).</summary>
    public static zt_CameraOrbit? Instance
    {
        get => s_instance.Value.Alive();
        private set => s_instance.Value = value;
    }

    /// <summary>Reads the wanted yaw; assigning adds to it and makes the new yaw the auto-rotation's direction.</summary>
    public float Horizontal
    {
        get => horizontal;
        set
        {
            horizontal += value;
            lastHorizontal = horizontal;
        }
    }

    /// <summary>Reads the wanted pitch; assigning adds to it.</summary>
    public float Vertical
    {
        get => vertical;
        set => vertical += value;
    }

    public bool Interact
    {
        get => m_Interact;
        set => m_Interact = value;
    }

    public bool CanRotate
    {
        get => m_CanRotate;
        set => m_CanRotate = value;
    }

    public float AutoRotationSpeed
    {
        get => defaultAutoSpeed;
        set => defaultAutoSpeed = value;
    }

    public Camera? CameraComponent => cameraComponent.Alive() ?? (cameraComponent = GetComponent<Camera>());

    /// <summary>The point orbited: the target's position plus <see cref="TargetOffset"/>, or the origin without a target.</summary>
    public Vector3 TargetPosition => Target.Alive() is { } t ? t.position + TargetOffset : Vector3.Zero;

    /// <summary>The wanted distance, which the current <see cref="Distance"/> eases toward.</summary>
    public float WantedDistance => distance;

    /// <summary>The overlay's alpha: 0 clear, 1 covered.</summary>
    public float OverlayAlpha => FadeAlpha;

    /// <summary>A view-point transition is approaching its new view.</summary>
    public bool IsSwitchingTarget => isSwitchingTarget;

    public void SetZoom(float value) => distance += value * -0.5f * ScrollSensitivity;

    public void SetStaticZoom(float value) => distance += value;

    public void SetToInitialPosition()
    {
        Transform.localPosition = initialPosition;
        Transform.localEulerAngles = initialRotation;
    }

    protected override void Start()
    {
        SetUp();
        Instance = this;
    }

    /// <summary>The orbit's angles and distance from the camera's pose as it stands.</summary>
    private void TakeOrbitFromPose()
    {
        distance = Distance = Vector3.Distance(Transform.position, TargetPosition);
        var e = Transform.eulerAngles;
        x = e.Y;
        y = e.X;
        initXRotation = e.Y;
        horizontal = e.Y;
        vertical = e.X;
    }

    private void SetUp()
    {
        initialPosition = Transform.localPosition;
        initialRotation = Transform.localEulerAngles;
        TakeOrbitFromPose();
        FadeTexture = Texture2D.whiteTexture;
        zt_OrbitGuiCover.Watch();
        var cam = Required(GetCamera);
        m_CurrentFOV = m_DefaultFOV = cam.fieldOfView;
        if (useStartZoomEffect)
        {
            cam.fieldOfView = StartFov;
            defaultAutoSpeed = AutoRotSpeed;
            StartCoroutine(StartZoomDelay());
        }
        if (RotateInputKey == CameraMouseInputType.MobileTouch && FindObjectOfType<zt_OrbitTouchPad>() == null)
            Debug.LogWarning(NoTouchPadWarning);
    }

    private IEnumerator StartZoomDelay()
    {
        yield return new WaitForSeconds(DelayStartFoV);
        m_CanControlFOV = true;
    }

    protected override void LateUpdate()
    {
        rotateInput.Read(RotateInputKey, isForMobile, m_Interact);
        if (Target.Alive() is null)
        {
            Debug.LogWarning(NoTargetWarning);
            return;
        }
        if (isSwitchingTarget) return;
        RunDistanceRestore();

        if (m_CanRotate)
        {
            ZoomControll(false);
            OrbitControll();
            if (AutoRotate && !rotateInput.Held) AutoRotation();
        }
        else
        {
            ZoomControll(true);
        }

        // The field of view eases back whether or not the pointer rests on the interface: a start zoom held wide
        // for as long as the pointer sits on a button would look broken.
        FovControl();
        if (Interactive) InputControl();
    }

    // Input is on, or a desktop hold that began in the open is still going: it keeps orbiting over the interface
    // and gives the cursor back when released, wherever the pointer then is.
    private bool Interactive => m_Interact || LastHaveInput || rotateInput.OwnsHold;

    private void ZoomControll(bool autoApply)
    {
        float dt = Time.deltaTime;
        var targetPoint = TargetPosition;
        distance = Mathf.Clamp(distance - ScrollInput() * ScrollSensitivity, DistanceClamp.X, DistanceClamp.Y);
        if (DetectCollision)
        {
            var toCamera = Transform.position - targetPoint;
            float length = toCamera.Length();
            var direction = length > 1e-5f ? toCamera / length : Vector3.Zero;
            bool hitFrame = false;
            if (direction != Vector3.Zero
                && Physics.SphereCast(targetPoint, CollisionRadius, direction, out var hit, distance, DetectCollisionLayers))
            {
                if (!haveHit)
                {
                    haveHit = true;
                    LastDistance = distance;
                }
                distance = Mathf.Clamp(hit.distance, DistanceClamp.X, DistanceClamp.Y);
                if (TeleporOnHit) Distance = distance;
                hitFrame = true;
            }
            else if (!isDetectingHit)
            {
                isDetectingHit = true;
                restoreAt = Time.time + RestoreDelay;
            }
            distance = Mathf.Max(distance, 1f);
            if (!(haveHit && TeleporOnHit)) Distance = SmoothStep(Distance, distance, dt * ZoomSpeed * (hitFrame ? Pi : 1f));
        }
        else
        {
            distance = Mathf.Max(distance, 1f);
            Distance = SmoothStep(Distance, distance, dt * ZoomSpeed);
        }
        ZoomVector = new Vector3(0f, 0f, -Distance);
        if (autoApply)
        {
            CurrentPosition = Vector3.Transform(ZoomVector, CurrentRotation) + targetPoint;
            ApplyMovement(orbitStep: false);
        }
    }

    // The wheel is left alone over the interface (a button, the palette); the touch components zoom by pinching.
    private float ScrollInput()
    {
        float scroll = MouseScrollWheel;
        return scroll != 0f && !isForMobile && zt_RotateInput.PointerOverInterface() ? 0f : scroll;
    }

    private void RunDistanceRestore()
    {
        if (!isDetectingHit || Time.time < restoreAt) return;
        if (haveHit)
        {
            distance = LastDistance;
            haveHit = false;
        }
        isDetectingHit = false;
    }

    private void OrbitControll()
    {
        float dt = Time.deltaTime;
        if (Interactive && !isForMobile)
        {
            if (!RequiredInput || (!useKeys && rotateInput.Held))
            {
                float ax = AxisX;
                horizontal += ax * SpeedAxis.X * InputMultiplier;
                vertical -= AxisY * SpeedAxis.Y * InputMultiplier;
                lastHorizontal = ax;
            }
            else if (useKeys)
            {
                float kx = KeyAxisX;
                horizontal -= kx * SpeedAxis.X * InputMultiplier;
                vertical += KeyAxisY * SpeedAxis.Y * InputMultiplier;
                lastHorizontal = kx;
            }
        }
        if (ClampVertical) vertical = zt_CameraUtils.ClampAngle(vertical, YLimitClamp.X, YLimitClamp.Y);
        if (ClampHorizontal && XLimitClamp.X < 360f && XLimitClamp.Y < 360f)
            horizontal = zt_CameraUtils.ClampAngle(horizontal, initXRotation - XLimitClamp.Y, initXRotation + XLimitClamp.X);

        float k = Mathf.Clamp01(dt * InputLerp);
        x += (horizontal - x) * k;
        y += (vertical - y) * k;
        if (ClampVertical) y = zt_CameraUtils.ClampAngle(y, YLimitClamp.X, YLimitClamp.Y);

        CurrentRotation = Quat.Euler(y, x, 0f);
        CurrentPosition = Vector3.Transform(ZoomVector, CurrentRotation) + TargetPosition;
        ApplyMovement(orbitStep: true);
    }

    private void ApplyMovement(bool orbitStep)
    {
        float dt = Time.deltaTime;
        var t = Transform;
        switch (MovementType)
        {
            case CameraMovementType.Normal:
                if (orbitStep) t.localRotation = CurrentRotation;
                else t.rotation = CurrentRotation;
                t.position = CurrentPosition;
                break;
            case CameraMovementType.Dynamic:
                t.position = Vector3.Lerp(t.position, CurrentPosition, Mathf.Clamp01(dt * LerpSpeed));
                t.rotation = Quat.Lerp(t.rotation, CurrentRotation, Mathf.Clamp01(dt * 2f * LerpSpeed));
                break;
            case CameraMovementType.Towars:
                t.rotation = Quat.RotateTowards(t.rotation, CurrentRotation, LerpSpeed);
                t.position = Vec3.MoveTowards(t.position, CurrentPosition, LerpSpeed);
                break;
        }
    }

    private void AutoRotation()
    {
        float dt = Time.deltaTime;
        float s = (defaultAutoSpeed + AutoRotSpeed) * dt * 3f;
        switch (AutoRotationType)
        {
            case CameraAutoRotationType.Right: horizontal -= s; break;
            case CameraAutoRotationType.Left: horizontal += s; break;
            default: horizontal += lastHorizontal > 0f ? s : -s; break;
        }
        if (AutoRotSpeed > 0f) AutoRotSpeed = Mathf.Max(0f, AutoRotSpeed - 12f * dt);
    }

    private void FovControl()
    {
        if (!m_CanControlFOV || GetCamera.Alive() is not { } cam) return;
        float dt = Time.deltaTime;
        m_CurrentFOV = SmoothStep(m_CurrentFOV, m_DefaultFOV, dt * FovLerp);
        cam.fieldOfView += (m_CurrentFOV - cam.fieldOfView) * Mathf.Clamp01(dt * FovLerp);
    }

    private void InputControl()
    {
        if (LockCursorOnRotate && !useKeys && !isForMobile)
        {
            if (!rotateInput.Held && LastHaveInput)
            {
                StopRotating();
                LastHaveInput = false;
            }
            else if (rotateInput.Held && !LastHaveInput)
            {
                StartRotating();
                LastHaveInput = true;
            }
        }
        if (rotateInput.Released && useZoomOutEffect) m_CurrentFOV -= TouchZoomAmount;
    }

    private void StartRotating()
    {
        if (LockCursorOnRotate && Interactive) zt_CameraUtils.LockCursor(true);
        lastMousePosition = Input.mousePosition;
        startRotateTime = Time.time;
    }

    private void StopRotating()
    {
        if (LockCursorOnRotate) zt_CameraUtils.LockCursor(false);
        float held = Time.time - startRotateTime;
        // A hold of no game time at all (time stopped) gives no flick rather than a division by zero.
        if (held < 8f * Time.deltaTime || held <= 0f) return;
        var delta = Input.mousePosition - lastMousePosition;
        pointerDelta = new Vector3(delta.X / Screen.width, delta.Y / Screen.height, delta.Z);
        AutoRotSpeed = Mathf.Min(60f, pointerDelta.Length() / held * OutInputSpeed);
    }

    // A camera switched off mid-drag must not leave the cursor locked for whatever comes next.
    protected override void OnDisable()
    {
        // Its routines stop with it: a move cut off before its switch must not leave the camera deaf when it comes back.
        isSwitchingTarget = false;
        if (!LastHaveInput) return;
        zt_CameraUtils.LockCursor(false);
        LastHaveInput = false;
    }

    protected override void OnGUI()
    {
        if (isSwitchingTarget)
        {
            DrawOverlay();
            return;
        }
        if (FadeOnStart && FadeAlpha > 0f)
        {
            FadeAlpha -= Time.deltaTime * FadeSpeed;
            DrawOverlay();
        }
    }

    private void DrawOverlay()
    {
        if (FadeTexture is null) return;
        GUI.color = new Color(FadeColor.r, FadeColor.g, FadeColor.b, FadeAlpha);
        GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), FadeTexture);
    }

    private static float SmoothStep(float from, float to, float t)
    {
        t = Mathf.Clamp01(t);
        float s = 3f * t * t - 2f * t * t * t;
        return to * s + from * (1f - s);
    }

    /// <summary>((a mod 360) + 360) mod 360, less 360 above 180: into (−180, 180].</summary>
    private static float NormalizeAngle(float a)
    {
        a = ((a % 360f) + 360f) % 360f;
        return a > 180f ? a - 360f : a;
    }
}

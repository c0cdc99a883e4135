using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// The input of one host for the current frame: keys and buttons held, pressed and released, the pointer,
/// the wheel, touches (the mouse acting as finger 0 without a touch screen) and the named axes.
/// It polls the backend (when the backend is an <see cref="IInputDevice"/>) at the start of every frame.
/// </summary>
public sealed class InputState : IEngineService
{
    private const int MouseBase = (int)KeyCode.Mouse0;

    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[KeyCodes.Count];
    private readonly bool[] _down = new bool[KeyCodes.Count];
    private readonly bool[] _up = new bool[KeyCodes.Count];
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<InputAxis> _axisList = new();
    private readonly List<(int id, Vector2 position)> _prevTouches = new();
    private readonly List<(int id, Vector2 position)> _nextTouches = new();
    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private Touch[] _touchesCopy = Array.Empty<Touch>();
    private int _touchesCopyFrame = -1;
    private int _realTouchCount;
    private bool _mouseFingerDown;
    private Vector2 _mousePrev;
    private bool _hasPolled;
    private int _frame;
    private string _typed = "";

    internal InputState()
    {
        AddKeyAxis("Horizontal", KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A);
        AddKeyAxis("Vertical", KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
        AddAxis(new InputAxis("Mouse X", InputAxis.Source.MouseX) { sensitivity = 0.1f });
        AddAxis(new InputAxis("Mouse Y", InputAxis.Source.MouseY) { sensitivity = 0.1f });
        AddAxis(new InputAxis("Mouse ScrollWheel", InputAxis.Source.Scroll) { sensitivity = 0.1f });
    }

    /// <summary>With no touch screen, mouse button 0 is reported as finger 0.</summary>
    public bool simulateMouseWithTouches { get; set; } = true;
    public bool touchSupported => _raw.touchScreen;
    public bool mousePresent => true;
    public bool cursorVisible { get; set; } = true;
    public CursorLockMode cursorLockState { get; set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 mousePosition => _raw.mousePosition;
    /// <summary>Pointer movement since the last frame, in pixels (y up).</summary>
    public Vector2 mouseDelta { get; private set; }
    /// <summary>Wheel notches this frame (y), positive away from the player.</summary>
    public float scrollDelta => _raw.scrollDelta;
    public bool anyKey { get; private set; }
    public bool anyKeyDown { get; private set; }
    /// <summary>What was typed this frame, in order: printable characters, '\b' for each Backspace and '\n' for each Return press.</summary>
    public string inputString => _typed;

    /// <summary>Touches this frame, simulated mouse finger included.</summary>
    public int touchCount => _touchCount;

    /// <summary>Touches of a real touch screen this frame, lifted ones included (the event system's pointers); never the mouse.</summary>
    internal ReadOnlySpan<Touch> realTouches => new(_touches, 0, _realTouchCount);

    public bool GetKey(KeyCode key) => Valid(key) && _held[(int)key];
    public bool GetKeyDown(KeyCode key) => Valid(key) && _down[(int)key];
    public bool GetKeyUp(KeyCode key) => Valid(key) && _up[(int)key];

    public bool GetMouseButton(int button) => MouseIndex(button) is int i && _held[i];
    public bool GetMouseButtonDown(int button) => MouseIndex(button) is int i && _down[i];
    public bool GetMouseButtonUp(int button) => MouseIndex(button) is int i && _up[i];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touchCount} touches this frame; no touch {index}.");
        return _touches[index];
    }

    /// <summary>This frame's touches as an array (one copy per frame, shared by every caller of that frame).</summary>
    public Touch[] touches
    {
        get
        {
            if (_touchCount == 0) return Array.Empty<Touch>();
            if (_touchesCopyFrame != _frame || _touchesCopy.Length != _touchCount)
            {
                _touchesCopy = new Touch[_touchCount];
                Array.Copy(_touches, _touchesCopy, _touchCount);
                _touchesCopyFrame = _frame;
            }
            return _touchesCopy;
        }
    }

    /// <summary>The smoothed value of a named axis, −1..1 for key axes.</summary>
    public float GetAxis(string axisName) => Axis(axisName).value;

    /// <summary>The unsmoothed value: −1, 0 or 1 for key axes, the plain delta for pointer axes.</summary>
    public float GetAxisRaw(string axisName) => Axis(axisName).raw;

    /// <summary>Adds or replaces a named axis.</summary>
    public void AddAxis(InputAxis axis)
    {
        if (_axes.TryGetValue(axis.name, out var old)) _axisList.Remove(old);
        _axes[axis.name] = axis;
        _axisList.Add(axis);
    }

    /// <summary>Sets every axis back to 0 until keys are pressed again.</summary>
    public void ResetInputAxes()
    {
        foreach (var a in _axisList) a.value = a.raw = 0f;
    }

    private void AddKeyAxis(string name, KeyCode pos, KeyCode altPos, KeyCode neg, KeyCode altNeg) =>
        AddAxis(new InputAxis(name, InputAxis.Source.Keys)
        {
            positiveKey = pos, altPositiveKey = altPos, negativeKey = neg, altNegativeKey = altNeg,
            gravity = 3f, sensitivity = 3f, snap = true,
        });

    private InputAxis Axis(string name) =>
        _axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));

    private static bool Valid(KeyCode key) => (uint)key < KeyCodes.Count;

    private static int? MouseIndex(int button) =>
        (uint)button <= 2u ? MouseBase + button : throw new ArgumentOutOfRangeException(nameof(button), $"Mouse button {button} does not exist; use 0, 1 or 2.");

    // --- The frame update

    void IEngineService.OnFrameStart(EngineHost host)
    {
        _frame = host.FrameCount;
        _raw.scrollDelta = 0f;
        _raw.typed.Clear();
        _raw.touches.Clear();
        _raw.ClearTaps();
        if (host.Backend is IInputDevice device) device.Poll(_raw);
        Update(host.Time.unscaledDeltaTime);
    }

    private void Update(float dt)
    {
        bool any = false, anyDown = false;
        for (int k = 0; k < KeyCodes.Count; k++)
        {
            // A press released again within the frame counts as held for this one frame: one down, then one up.
            // A tap is a fresh press even when the last frame's tap still reads as held, so taps in
            // consecutive frames each come down.
            bool tapped = _raw.TapAt(k);
            bool now = (k >= MouseBase ? _raw.mouseButtons[k - MouseBase] : _raw.KeyAt(k)) || tapped;
            bool was = _held[k];
            _down[k] = now && (!was || tapped);
            _up[k] = !now && was;
            _held[k] = now;
            any |= now;
            anyDown |= _down[k];
        }
        anyKey = any;
        anyKeyDown = anyDown;
        mouseDelta = _hasPolled ? _raw.mousePosition - _mousePrev : Vector2.Zero;
        _mousePrev = _raw.mousePosition;
        _hasPolled = true;
        _typed = _raw.typed.Length == 0 ? "" : _raw.typed.ToString();
        UpdateTouches(dt);
        foreach (var a in _axisList) a.Step(this, dt);
    }

    private void UpdateTouches(float dt)
    {
        _touchCount = 0;
        _nextTouches.Clear();
        foreach (var rt in _raw.touches)
        {
            int prev = IndexOf(_prevTouches, rt.fingerId);
            var phase = rt.canceled ? TouchPhase.Canceled
                : prev < 0 ? TouchPhase.Began
                : _prevTouches[prev].position != rt.position ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = prev < 0 ? Vector2.Zero : rt.position - _prevTouches[prev].position;
            AddTouch(rt.fingerId, rt.position, delta, phase, dt);
            if (!rt.canceled) _nextTouches.Add((rt.fingerId, rt.position));
        }
        // A finger missing from this frame's list was lifted: reported once as ended where it was last seen.
        foreach (var (id, position) in _prevTouches)
            if (IndexOfRaw(_raw.touches, id) < 0) AddTouch(id, position, Vector2.Zero, TouchPhase.Ended, dt);
        _prevTouches.Clear();
        _prevTouches.AddRange(_nextTouches);
        _realTouchCount = _touchCount;

        if (!_raw.touchScreen && simulateMouseWithTouches)
        {
            var pos = _raw.mousePosition;
            if (_down[MouseBase])
            {
                AddTouch(0, pos, Vector2.Zero, TouchPhase.Began, dt);
                _mouseFingerDown = true;
            }
            else if (_up[MouseBase] && _mouseFingerDown)
            {
                AddTouch(0, pos, mouseDelta, TouchPhase.Ended, dt);
                _mouseFingerDown = false;
            }
            else if (_held[MouseBase] && _mouseFingerDown)
            {
                AddTouch(0, pos, mouseDelta, mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary, dt);
            }
        }
        else _mouseFingerDown = false;
    }

    private void AddTouch(int id, Vector2 pos, Vector2 delta, TouchPhase phase, float dt)
    {
        if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = new Touch { fingerId = id, position = pos, deltaPosition = delta, deltaTime = dt, tapCount = 1, phase = phase };
    }

    private static int IndexOf(List<(int id, Vector2 position)> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].id == id) return i;
        return -1;
    }

    private static int IndexOfRaw(List<RawTouch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].fingerId == id) return i;
        return -1;
    }
}

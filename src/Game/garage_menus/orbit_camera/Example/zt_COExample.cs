/*
 * Forwards each control's value straight to the camera that Orbit refers to, so the settings live
 * there and the panel keeps only the index of the current view point. Stepping moves that index,
 * hands the new placeholder to the camera and then updates the label. At start only the label is
 * written; the camera gets no target from here until the first step.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>The orbit camera's demo panel: its controls set the camera's settings and step through view points.</summary>
public class zt_COExample : Behaviour
{
    public zt_CameraOrbit? Orbit;
    /// <summary>
    /// Needs at least one entry, since Start reads index 0 and ChangeTarget takes a remainder by
    /// the length.
    /// </summary>
    public zt_OrbitTargetPlaceholder[] placeholdersTargets = System.Array.Empty<zt_OrbitTargetPlaceholder>();
    public Text? CurrenTragetText;
    public int CurrentTarget;

    private zt_CameraOrbit Cam => Required(Orbit);

    protected override void Start() => ShowName(placeholdersTargets[0]);

    public void ChangeType(int _type)
    {
        // Each type brings its own LerpSpeed, replacing what OnAxisSmooth set; other numbers
        // change nothing.
        switch (_type)
        {
            case 0: Cam.MovementType = CameraMovementType.Normal; Cam.LerpSpeed = 10f; break;
            case 1: Cam.MovementType = CameraMovementType.Dynamic; Cam.LerpSpeed = 7f; break;
            case 2: Cam.MovementType = CameraMovementType.Towars; Cam.LerpSpeed = 6f; break;
        }
    }

    public void OnAxisSpeed(float value) => Cam.SpeedAxis = new Vector2(value, value);
    public void OnAxisSmooth(float value) => Cam.LerpSpeed = value;
    public void LockCursor(bool value) => Cam.LockCursorOnRotate = value;
    public void ReuieredInput(bool value) => Cam.RequiredInput = value;
    public void OnOutInput(float value) => Cam.OutInputSpeed = value;
    public void OnPuw(float value) => Cam.TouchZoomAmount = value;
    public void Teleport(bool value) => Cam.TeleporOnHit = value;
    public void AutoRot(bool value) => Cam.AutoRotate = value;
    public void AutoRotSpeed(float value) => Cam.AutoRotationSpeed = value;
    public void ZoomSpeed(float value) => Cam.ZoomSpeed = value;
    public void Radius(float value) => Cam.CollisionRadius = value;
    public void DetectCollision(bool value) => Cam.DetectCollision = value;

    /// <summary>Next view point (true) or previous one (false), wrapping at both ends.</summary>
    public void ChangeTarget(bool b)
    {
        int n = placeholdersTargets.Length;
        // With 3 entries, next from 2 gives 3 % 3 = 0. Going back tests for below zero because -1
        // % 3 is -1 in C#.
        if (b) CurrentTarget = (CurrentTarget + 1) % n;
        else CurrentTarget = CurrentTarget - 1 < 0 ? n - 1 : CurrentTarget - 1;
        var holder = placeholdersTargets[CurrentTarget];
        Cam.SetTarget(holder);
        ShowName(holder);
    }

    private void ShowName(zt_OrbitTargetPlaceholder holder)
    {
        if (CurrenTragetText.Alive() is { } text) text.text = Required(holder.Target).gameObject.name;
    }
}

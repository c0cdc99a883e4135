using System.Collections;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game;

namespace Morvane.OrbitCamera;

// Moves to another target or view point under the overlay: the camera drifts toward the new view while the
// overlay rises, is set to the new pose at full cover, and the overlay falls again.
public partial class zt_CameraOrbit
{
    public const string TranslateTargetRoutine = "TranslateTarget";

    /// <summary>Sends the camera to another target, keeping its pose; restarts a running move of this kind.</summary>
    public void SetTarget(Transform? newTarget)
    {
        StopCoroutine(TranslateTargetRoutine);
        StartCoroutine(TranslateTargetRoutine, newTarget);
    }

    /// <summary>Sends the camera to a view point, unless its target is already the one orbited.</summary>
    public void SetTarget(zt_OrbitTargetPlaceholder target)
    {
        if (ReferenceEquals(Target.Alive(), target.Target.Alive())) return;
        // Checked before the running move is stopped: a move that never starts must not leave one cut off
        // before its switch, with the camera deaf to input.
        if (!HasTarget(target)) return;
        ReplaceTransition(TransitionToHolder(target));
    }

    /// <summary>
    /// Turns the camera to a view point's angles, snaps to it at full cover, then fades <paramref name="cg"/> in
    /// and shows <paramref name="showAtEndGO"/>. Runs again even when the view point is the one shown.
    /// </summary>
    public void SetCameraPositionAndRotationSmooth(zt_OrbitTargetPlaceholder target, CanvasGroup? cg, GameObject? showAtEndGO)
    {
        if (!HasTarget(target)) return;
        ReplaceTransition(TransitionToHolder(target, cg, showAtEndGO));
    }

    /// <summary>Sets the pose at once and takes the orbit's angles and distance from it.</summary>
    public void SetCameraToLocation(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        TakeOrbitFromPose();
        // The distance comes from the new pose: a restore still waiting from an obstacle hit before the move
        // would put the distance from before that hit back.
        haveHit = false;
        isDetectingHit = false;
    }

    /// <summary>Stops auto-rotation and, for sides 0–4, turns to the top, front, left, right or back view.</summary>
    public void SetViewPoint(int side)
    {
        AutoRotate = false;
        switch (side)
        {
            case 0: vertical = 90f; horizontal = 0f; break;
            case 1: vertical = 0f; horizontal = 0f; break;
            case 2: vertical = 0f; horizontal = -90f; break;
            case 3: vertical = 0f; horizontal = 90f; break;
            case 4: vertical = 0f; horizontal = 180f; break;
        }
    }

    private void ReplaceTransition(IEnumerator transition)
    {
        if (currentTargetTransition is not null) StopCoroutine(currentTargetTransition);
        currentTargetTransition = StartCoroutine(transition);
    }

    // Found by name, so SetTarget can stop and restart it; the overload without a target serves SetTarget(null).
    private IEnumerator TranslateTarget() => TranslateTarget(null);

    private IEnumerator TranslateTarget(Transform? newTarget)
    {
        isSwitchingTarget = true;
        while (FadeAlpha < 1f)
        {
            float f = Mathf.Clamp01(Time.deltaTime);
            var p = Transform.position;
            Transform.position = Vector3.Lerp(p, p + new Vector3(0f, 2f, -2f), f);
            FadeAlpha += Time.smoothDeltaTime * SwichtSpeed;
            yield return null;
        }
        Target = newTarget;
        isSwitchingTarget = false;
        while (FadeAlpha > 0f) yield return FadeOutStep();
    }

    private IEnumerator TransitionToHolder(zt_OrbitTargetPlaceholder holder)
    {
        isSwitchingTarget = true;
        holder.GetCameraLocation(out var viewPosition, out _);
        while (FadeAlpha < 1f)
        {
            if (LostTarget(holder)) yield break;
            Transform.LookAt(holder.Target!);
            Transform.position = Vector3.Lerp(Transform.position, viewPosition, Mathf.Clamp01(Time.deltaTime));
            FadeAlpha += Time.smoothDeltaTime * SwichtSpeed;
            yield return null;
        }
        SwitchTo(holder);
        while (FadeAlpha > 0f) yield return FadeOutStep();
    }

    private IEnumerator TransitionToHolder(zt_OrbitTargetPlaceholder holder, CanvasGroup? cg, GameObject? showAtEndGO)
    {
        isSwitchingTarget = true;
        while (FadeAlpha < 1f)
        {
            if (LostTarget(holder)) yield break;
            float t = Time.deltaTime;
            var e = Transform.eulerAngles;
            float yaw = TowardAngle(NormalizeAngle(e.Y), NormalizeAngle(holder.angle), t);
            float pitch = TowardAngle(e.X, holder.tilt, t);
            var rotation = Quat.AngleAxis(yaw, Vector3.UnitY) * Quat.AngleAxis(pitch, Vector3.UnitX);
            Transform.rotation = rotation;
            // The camera keeps its own wanted distance on the way; the view point's distance applies at the switch.
            Transform.position = holder.Target!.position + holder.targetOffset + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            FadeAlpha += Time.smoothDeltaTime;
            yield return null;
        }
        SwitchTo(holder);
        if (cg.Alive() is { } group) StartCoroutine(KVOUtils.FadeCGAlpha(group, 0f, 1f, 1f, false));
        if (showAtEndGO.Alive() is { } go) go.SetActive(true);
        while (FadeAlpha > 0f) yield return FadeOutStep();
    }

    private void SwitchTo(zt_OrbitTargetPlaceholder holder)
    {
        Target = holder.Target;
        if (holder.GetCameraLocation(out var position, out var rotation)) SetCameraToLocation(position, rotation);
        isSwitchingTarget = false;
    }

    // A view point whose target went away on the way ends the move where it is, with the camera listening again.
    private bool LostTarget(zt_OrbitTargetPlaceholder holder)
    {
        if (holder.Alive() is not null && holder.Target.Alive() is not null) return false;
        isSwitchingTarget = false;
        return true;
    }

    private object? FadeOutStep()
    {
        FadeAlpha -= Time.smoothDeltaTime * SwichtSpeed;
        return null;
    }

    // A view point without a target has no pose: the camera stays as it is rather than fading to nowhere.
    private static bool HasTarget(zt_OrbitTargetPlaceholder holder)
    {
        if (holder.Target.Alive() is not null) return true;
        Debug.LogWarning($"View point '{holder.gameObject.path}' has no target; the orbit camera stays where it is.");
        return false;
    }

    /// <summary>From <paramref name="a"/> toward <paramref name="b"/> the shorter way round, by the fraction <paramref name="t"/>.</summary>
    private static float TowardAngle(float a, float b, float t)
    {
        float d = Mathf.Clamp(b - a - 360f * Mathf.Floor((b - a) / 360f), 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Mathf.Clamp01(t);
    }
}

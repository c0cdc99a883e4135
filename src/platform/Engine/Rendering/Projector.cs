using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Projects its material along its forward onto what lies below (a car's blob shadow, a parking mark);
/// the backend draws it as a decal on the ground.
/// </summary>
public sealed class Projector : Behaviour
{
    public Material? material;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 100f;
    public float fieldOfView = 60f;
    /// <summary>Width over height of the projected area.</summary>
    public float aspectRatio = 1f;
    public bool orthographic = true;
    /// <summary>Half the height of the projected area when orthographic.</summary>
    public float orthographicSize = 1f;
    /// <summary>Layers the projection does not fall on, one bit per layer.</summary>
    public int ignoreLayers;

    internal int liveSlot = -1;

    protected override void OnEnable() => host.Rendering.Projectors.Add(this);

    protected override void OnDisable() => host.Rendering.Projectors.Remove(this);

    /// <summary>
    /// The four corners where the projection meets the horizontal ground at height <paramref name="groundY"/>,
    /// in the order of a quad facing up; false when the ground is behind the projector or beyond its clip range.
    /// </summary>
    public bool TryGetGroundDecal(float groundY, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var rot = transform.rotation;
        var origin = transform.position;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (forward.Y > -1e-4f) return false;
        float distance = (origin.Y - groundY) / -forward.Y;
        if (distance < nearClipPlane || distance > farClipPlane) return false;
        float halfH = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float halfW = halfH * aspectRatio;
        var right = Vector3.Transform(Vector3.UnitX, rot) * halfW;
        var up = Vector3.Transform(Vector3.UnitY, rot) * halfH;
        var hit = origin + forward * distance;
        Span<Vector3> local = stackalloc Vector3[] { -right - up, -right + up, right + up, right - up };
        for (int i = 0; i < 4; i++)
        {
            // Carry each corner along the projection axis down to the ground.
            var p = hit + local[i];
            float t = (p.Y - groundY) / -forward.Y;
            corners[i] = p + forward * t;
        }
        return true;
    }
}

using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>
/// Matrices between the engine's left-handed world (x right, y up, z forward) and OpenGL's right-handed
/// eye space (looking down −z). Meshes and model matrices stay in engine space; only the view flips z,
/// so nothing is mirrored. All matrices here are System.Numerics row-vector matrices.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to eye: the inverse of the camera's pose, then the handedness flip.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var worldToCamera);
        return worldToCamera * FlipZ;
    }

    /// <summary>An OpenGL perspective projection (clip depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection of a view <paramref name="size"/> units half-high.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Raylib's matrices are the transposed (column-vector) form.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in window pixels (origin top-left), or null when it is behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, in Matrix4x4 viewProjection, float x, float y, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f) return null;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(x + (nx * 0.5f + 0.5f) * width, y + (0.5f - ny * 0.5f) * height);
    }
}

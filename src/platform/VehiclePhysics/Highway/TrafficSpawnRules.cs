using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>Where traffic may appear: out of the player's sight and clear of the player and of other cars.</summary>
public static class TrafficSpawnRules
{
    /// <summary>Extra room around the view's edges, as a share of the screen.</summary>
    private const float ScreenMargin = 0.25f;

    /// <summary>
    /// Whether a point would be seen: inside the camera's view and nearer than <paramref name="viewDistance"/>;
    /// without a camera, anywhere ahead of the player (along <paramref name="heading"/>, +1 or −1 on z) within that distance.
    /// </summary>
    public static bool InView(Camera? camera, Vector3 point, float viewDistance, Vector3 playerPosition, int heading = 1)
    {
        if (camera is null || !camera)
        {
            float ahead = (point.Z - playerPosition.Z) * heading;
            return ahead > -10f && ahead < viewDistance;
        }
        var v = camera.WorldToViewportPoint(point);
        float far = MathF.Min(viewDistance, camera.farClipPlane);
        return v.Z > -2f && v.Z < far
            && v.X > -ScreenMargin && v.X < 1f + ScreenMargin
            && v.Y > -ScreenMargin && v.Y < 1f + ScreenMargin;
    }

    /// <summary>Whether a car of half length <paramref name="halfLength"/> at lane x, z would touch or crowd the player.</summary>
    public static bool OnPlayer(Vector3 playerPosition, float x, float z, float halfLength, float halfWidth, float clearance)
    {
        return MathF.Abs(z - playerPosition.Z) < halfLength + 2.5f + clearance
            && MathF.Abs(x - playerPosition.X) < halfWidth + 1.2f + clearance;
    }
}

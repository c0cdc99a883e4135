using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>Puts a wheel-set template on a wheel, hiding the wheel's own model.</summary>
internal static class WheelModelMount
{
    /// <summary>Radius the wheel-set templates are built at; copies are scaled to the wheel.</summary>
    public const float TemplateRadius = 1f;

    public static void Mount(WheelCollider wheel, GameObject template)
    {
        var pivot = wheel.rimMount.Alive() ?? wheel.model;
        if (pivot is null || !pivot)
        {
            Debug.LogError($"VehiclePhysics.ChangeWheels: wheel '{wheel.gameObject.name}' has no model to replace.");
            return;
        }
        foreach (var child in pivot)
        {
            if (child.GetComponent<MountedWheelModel>() is not null) EngineObject.DestroyImmediate(child.gameObject);
            else child.gameObject.SetActive(false);
        }
        var own = pivot.GetComponent<MeshRenderer>();
        if (own is not null) own.enabled = false;

        var copy = EngineObject.Instantiate(template, pivot);
        if (copy.GetComponent<MountedWheelModel>() is null) copy.AddComponent<MountedWheelModel>();
        var t = copy.transform;
        t.localPosition = Vector3.Zero;
        // The templates face outwards on the left; the right side gets them turned round.
        bool right = wheel.transform.localPosition.X > 0f;
        t.localRotation = right ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        t.localScale = Vector3.One * (wheel.radius / TemplateRadius);
    }
}

namespace Countersteer.Engine;

/// <summary>
/// A named axis. Key axes move towards −1, 0 or 1 at <see cref="sensitivity"/> per second (back to 0 at
/// <see cref="gravity"/>), landing exactly on the target; pointer axes are the frame's movement times the sensitivity.
/// </summary>
public sealed class InputAxis
{
    /// <summary>What drives the axis.</summary>
    public enum Source { Keys, MouseX, MouseY, Scroll }

    public InputAxis(string name, Source source)
    {
        this.name = name;
        this.source = source;
    }

    public string name { get; }
    public Source source { get; }
    public KeyCode positiveKey, altPositiveKey, negativeKey, altNegativeKey;
    /// <summary>Units per second towards 0 when no key is held.</summary>
    public float gravity = 3f;
    /// <summary>Units per second towards the held direction; for pointer axes, the factor on the movement.</summary>
    public float sensitivity = 1f;
    /// <summary>Pressing the opposite direction jumps to 0 first.</summary>
    public bool snap;

    internal float value;
    internal float raw;

    internal void Step(InputState input, float dt)
    {
        switch (source)
        {
            case Source.MouseX:
                raw = value = input.mouseDelta.X * sensitivity;
                return;
            case Source.MouseY:
                raw = value = input.mouseDelta.Y * sensitivity;
                return;
            case Source.Scroll:
                raw = value = input.scrollDelta * sensitivity;
                return;
        }
        float target = 0f;
        if (Held(input, positiveKey) || Held(input, altPositiveKey)) target += 1f;
        if (Held(input, negativeKey) || Held(input, altNegativeKey)) target -= 1f;
        raw = target;
        if (target == 0f)
        {
            value = Mathf.MoveTowards(value, 0f, gravity * dt);
            return;
        }
        if (snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        value = Mathf.MoveTowards(value, target, sensitivity * dt);
    }

    private static bool Held(InputState input, KeyCode k) => k != KeyCode.None && input.GetKey(k);
}

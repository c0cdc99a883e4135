namespace Countersteer.Engine;

/// <summary>
/// On a field that decides how many objects (or how large a thing) a component builds: content files may set it
/// to at most <see cref="Max"/>, checked as the value is read. Components still check it in Awake, for values set in code.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MaxCount : Attribute
{
    public MaxCount(long max) => Max = max;

    public long Max { get; }

    /// <summary>Throws naming the component, the field and the object path when <paramref name="value"/> is below 0 or over the bound.</summary>
    public static void Check(Component owner, string field, long value, long max)
    {
        if (value < 0 || value > max)
            throw new ArgumentOutOfRangeException(field,
                $"{owner.GetType().Name} on '{owner.gameObject.path}': {field} is {value}, outside 0–{max}.");
    }
}

/*
 * Creates a component through its parameterless constructor, public or not, and turns an exception
 * thrown by that constructor into an InvalidOperationException that names the type and keeps the
 * cause.
 */
namespace Countersteer.Engine;

/// <summary>Builds components for AddComponent and the scene loader.</summary>
internal static class ComponentFactory
{
    public static Component Create(Type type)
    {
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"Constructing {type.Name} failed: {e.InnerException.Message}", e.InnerException);
        }
    }
}

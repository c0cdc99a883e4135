using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Countersteer.Engine;

/// <summary>
/// Compiles the contact code ahead of its first use, on a background thread, once per process: the first
/// time a car touches a barrier would otherwise wait for the compiler in the middle of a frame. Before that,
/// boxes touch in a world of the thread's own, so the simulation's once-a-process set-up is not made (and
/// allocated) at the first contact of a race; it shares nothing with any other world.
/// </summary>
internal static class CollisionWarmup
{
    private static int s_started;
    private static readonly ManualResetEventSlim s_done = new(false);

    private static readonly Type[] s_types =
    {
        typeof(NarrowPhase), typeof(Arbiter), typeof(ContactData), typeof(CollisionManifold), typeof(ConvexPolytope),
        typeof(SimplexSolver), typeof(SimplexSolverAB), typeof(MinkowskiDifference), typeof(TriangleEdgeCollisionFilter),
        typeof(ContactTracker), typeof(Collision), typeof(ContactPair),
    };

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        new Thread(CompileAndSignal) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Contact warm-up" }.Start();
    }

    /// <summary>Waits until the warm-up has run (true), or the time is up or it never started (false).</summary>
    public static bool Wait(TimeSpan timeout) => Volatile.Read(ref s_started) != 0 && s_done.Wait(timeout);

    private static void CompileAndSignal()
    {
        try
        {
            Compile();
        }
        finally
        {
            s_done.Set();
        }
    }

    private static void Compile()
    {
        Rehearse();
        // Shared code for reference types is compiled once for all of them; a shape stands in for each.
        var shape = typeof(RigidBodyShape).TypeHandle;
        var jitter = typeof(Jitter2.World).Assembly.GetTypes().Where(t => !t.IsGenericTypeDefinition && !t.IsInterface &&
            (t == typeof(Jitter2.World) || t.Namespace is "Jitter2.Collision" or "Jitter2.Dynamics" or "Jitter2.Dynamics.Constraints"));
        foreach (var type in s_types.Concat(jitter))
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (method.IsAbstract) continue;
                try
                {
                    if (!method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    else if (method.IsGenericMethodDefinition && !type.IsGenericTypeDefinition)
                        RuntimeHelpers.PrepareMethod(method.MethodHandle, Enumerable.Repeat(shape, method.GetGenericArguments().Length).ToArray());
                }
                catch (Exception)
                {
                    // One that cannot be compiled ahead (a constraint the stand-in does not meet) is compiled on first call as usual.
                }
            }
    }

    /// <summary>A box settles on a floor with another on top, then the top one is lifted away: contacts made, joined and broken.</summary>
    private static void Rehearse()
    {
        try
        {
            using var world = new Jitter2.World();
            var floor = world.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(10f, 1f, 10f));
            var low = world.CreateRigidBody();
            low.AddShape(new BoxShape(1f));
            low.Position = new Jitter2.LinearMath.JVector(0f, 1.2f, 0f);
            var high = world.CreateRigidBody();
            high.AddShape(new BoxShape(1f));
            high.Position = new Jitter2.LinearMath.JVector(0f, 2.4f, 0f);
            for (int i = 0; i < 60; i++) world.Step(0.02f, false);
            high.Position = new Jitter2.LinearMath.JVector(30f, 30f, 0f);
            for (int i = 0; i < 10; i++) world.Step(0.02f, false);
        }
        catch (Exception)
        {
            // Only a rehearsal: if it cannot run, the first real contact makes the set-up as it always did.
        }
    }
}

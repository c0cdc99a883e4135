using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// Room the simulation would otherwise make the first time bodies touch: recycled contact records, the step's
/// work lists and each body's set of contacts, made when the world and its bodies are, so a contact in the middle
/// of a race allocates nothing. The fields are the simulation library's own (of the version the project pins);
/// one that is missing is skipped, and the steady-frame test says so by allocating again.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contacts a world holds at once without growing its records and lists.</summary>
    public const int Contacts = 256;
    /// <summary>Contacts a moving body holds at once without growing its set; a static body, fewer.</summary>
    public const int MovingBodyContacts = 32, StaticBodyContacts = 4;
    /// <summary>Moving bodies touching one another (cars in a pack) that join one island, and islands kept for splitting them again.</summary>
    public const int BodiesTouching = 32, SpareIslands = 32;

    private static readonly string[] s_worldLists =
        { "sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters", "handleToIsland",
          "inactivateIslands", "islandPool" };

    private static readonly string[] s_threadQueues = { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" };
    private static readonly string[] s_islandSearches = { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" };

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsToSwitch(World world);

    public static void Fill(World world)
    {
        var pool = ArbiterPool(world);
        for (int i = 0; i < Contacts; i++) pool.Push(new Arbiter());
        var islands = IslandPool(world);
        for (int i = 0; i < SpareIslands; i++)
        {
            var island = new Island();
            IslandBodies(island).EnsureCapacity(BodiesTouching);
            islands.Push(island);
        }
        foreach (var name in s_worldLists) Grow(Field(world, name));
        if (Field(world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is IEnumerable shards)
            foreach (var shard in shards) Grow(shard);
        // The solver's queues, and the searches that split an island, are made per thread on first use; the world steps on this one.
        foreach (var name in s_threadQueues)
            if (Field(world, name) is ThreadLocal<Queue<int>> queue) queue.Value!.EnsureCapacity(Contacts);
        var islandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in s_islandSearches)
            Grow(islandSearch?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null));
    }

    public static void Fill(RigidBody body, bool moving)
    {
        // Every body has an island, static ones too, and a step may put all of them to sleep at once.
        IslandsToSwitch(body.World).EnsureCapacity(body.World.RigidBodies.Count);
        BodyContacts(body).EnsureCapacity(moving ? MovingBodyContacts : StaticBodyContacts);
        if (!moving) return;
        BodyConnections(body).EnsureCapacity(BodiesTouching);
        IslandBodies(body.Island).EnsureCapacity(BodiesTouching);
    }

    /// <summary>
    /// The solver for shapes sunk deep into each other keeps its work arrays per thread, made the first time it runs
    /// there; run once on the thread that will step the world, so a car's first deep contact makes nothing.
    /// </summary>
    public static void PrimeDeepContacts()
    {
        var box = new BoxShape(1f);
        var turn = JQuaternion.Identity;
        JVector at = JVector.Zero, sunk = new(0.1f, 0f, 0f);
        NarrowPhase.MprEpa(box, box, turn, turn, at, sunk, out _, out _, out _, out _);
    }

    private static object? Field(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(owner);

    /// <summary>Gives a list, set, bag or dictionary room for <see cref="Contacts"/> items.</summary>
    private static void Grow(object? collection)
    {
        if (collection is null) return;
        const BindingFlags any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var type = collection.GetType();
        if (type.GetMethod("EnsureCapacity", any, new[] { typeof(int) }) is { } ensure) ensure.Invoke(collection, new object[] { Contacts });
        else if (type.GetProperty("Capacity", any) is { CanWrite: true } capacity && (int)capacity.GetValue(collection)! < Contacts) capacity.SetValue(collection, Contacts);
    }
}

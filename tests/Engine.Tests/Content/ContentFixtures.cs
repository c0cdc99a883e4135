using System.Numerics;

namespace Countersteer.Engine.Tests.Content;

/// <summary>A headless host wired to the fixture content folder, as the game wires its own.</summary>
internal static class ContentHost
{
    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static EngineHost Create()
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = Root, Seed = 1 });
        ContentSetup.Attach(host);
        return host;
    }
}

public enum Surface { Asphalt, Gravel, Ice }

[Flags]
public enum Lights { None = 0, Head = 1, Tail = 2 }

[Serializable]
public class Gear
{
    public float ratio;
    public int topSpeed = 100;
    public Transform? marker;
}

public struct Span
{
    public float from, to;
}

public sealed class TrackSettings : DataAsset
{
    public float grip;
    public string title = "";
    public TrackSettings? fallback;
    public GameObject? bay;
}

/// <summary>A field of every kind the scene format writes.</summary>
public class Tuning : Behaviour
{
    public int laps;
    public float grip;
    public double precise;
    public string title = "";
    public bool night;
    public byte small;
    public Surface surface;
    public Lights lights;
    [MaxCount(1000)] public int copies;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn;
    public Color paint, trim;
    public int[] splits = [];
    public List<string> names = new();
    public Gear gear = new();
    public Gear[] gears = [];
    public Span span;
    [SerializeField] private float hidden = 0f;
    public GameObject? target;
    public Transform? pivot;
    public Checkpoint? next;
    public Component? anyBody;
    public TrackSettings? settings;
    public GameObject? template;
    public GameEvent onFinish = new();
    public GameEvent<int> onLap = new();

    public float Hidden => hidden;
}

public class Checkpoint : Behaviour
{
    public int index;
    public Checkpoint? next;
    public TrackSettings? settings;

    /// <summary>The index of <see cref="next"/> as seen in Awake (-2 when unset).</summary>
    public int NextIndexAtAwake { get; private set; } = -1;

    protected override void Awake() => NextIndexAtAwake = next is null ? -2 : next.index;
}

/// <summary>Records the calls event bindings make.</summary>
public class Scoreboard : Behaviour
{
    public readonly List<string> calls = new();

    public void Ping() => calls.Add("Ping");
    public void Add(int n) => calls.Add($"Add {n}");
    public void Note(string s) => calls.Add($"Note {s}");
    public void Flag(bool b) => calls.Add($"Flag {b}");
    public void Scale(float f) => calls.Add($"Scale {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void Hit(GameObject g) => calls.Add($"Hit {g.name}");
}

/// <summary>Logs its creation, to show that a failed scene runs no handler.</summary>
public class Noisy : Behaviour
{
    protected override void Awake() => Debug.Log("Noisy woke");
}

/// <summary>A component that cannot be made, for a build fault the loader does not expect.</summary>
public class Fragile : Behaviour
{
    public Fragile() => throw new InvalidOperationException("fragile breaks when made");
}

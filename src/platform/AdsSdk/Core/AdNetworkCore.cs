/*
 * Decides each ad load at once and delivers the result later. Begin logs the call, counts it and
 * picks an outcome; after the outcome's latency the scheduler runs Finish on the main loop, then
 * the caller's callback on a worker thread. Both must get the same format and identifier, since
 * that pair selects the entry they update. Shared state is guarded by the service's gate, a
 * reentrant lock, so members that take it may be called by code already holding it; Decide and
 * Unit rely on their caller's lock.
 */
namespace Countersteer.AdsSdk;

/// <summary>
/// The house network of one host: initialisation, request options, the answer to every load
/// (scripted by a test, or drawn from the network file's fill rate with a seeded generator per ad unit),
/// the record of calls and the ad units the inspector lists.
/// </summary>
internal sealed class AdNetworkCore
{
    private readonly AdsSdkService _sdk;
    /// <summary>
    /// Created on a unit's first random draw and then kept, so repeated loads continue one sequence
    /// instead of restarting it.
    /// </summary>
    private readonly Dictionary<string, Random> _unitRandom = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<LoadScript>> _scripts = new(StringComparer.Ordinal);
    private readonly List<SdkCall> _calls = new();
    private readonly List<UnitEntry> _units = new();
    private int _creatives;

    private sealed class UnitEntry
    {
        public required AdFormat Format;
        public required string Id;
        public string State = "not requested";
        public int Loads, Fills;
    }

    public AdNetworkCore(AdsSdkService sdk, AdNetworkConfig config)
    {
        _sdk = sdk;
        Config = config;
    }

    public AdNetworkConfig Config { get; }
    public bool IosPauseOnBackground { get; set; }
    public RequestConfiguration RequestConfiguration { get; set; } = new();
    public int Initializations { get; private set; }
    public int InitializationsCompleted { get; private set; }

    /// <summary>Answer of loads no script and no ad unit covers (tests); none keeps the network's rules.</summary>
    public LoadScript? DefaultScript { get; set; }

    public void Initialize(Action<InitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var adapters = Config.Adapters
            .Select(a => KeyValuePair.Create(a.Name, new AdapterStatus((AdapterState)a.State, a.State == 1 ? "Ready." : "Not ready.")))
            .ToArray();
        lock (_sdk.Gate) Initializations++;
        // The completed count rises on the main loop before the callback runs on the worker, so
        // the listener already sees its own initialisation counted.
        _sdk.Scheduler.After(Config.InitLatency,
            () => { lock (_sdk.Gate) InitializationsCompleted++; },
            () => onComplete(new InitStatus(adapters)));
    }

    public void Script(string adUnitId, IEnumerable<LoadScript> outcomes)
    {
        lock (_sdk.Gate)
        {
            if (!_scripts.TryGetValue(adUnitId, out var q)) _scripts[adUnitId] = q = new Queue<LoadScript>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    public Reward RewardFor() => new(Config.Reward.Type, Config.Reward.Amount);

    /// <summary>Starts a load of a full-screen format; the callback runs once, on the callback thread.</summary>
    public void Load<TAd>(AdFormat format, string? adUnitId, AdRequest request, Func<HouseCreative, TAd> create,
        Action<TAd?, LoadAdError?> callback) where TAd : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var id = adUnitId ?? "";
        // Chosen now, not at delivery: scripts added while this load waits affect only later
        // loads.
        var outcome = Begin(format, id);
        // Set by the main-loop part and read by the worker part, which runs afterwards; stays null
        // when the outcome does not fill.
        TAd? ad = null;
        _sdk.Scheduler.After(outcome.Latency,
            () =>
            {
                if (outcome.Fills) ad = create(NextCreative());
                Finish(format, id, outcome);
            },
            () => callback(ad, ErrorOf(outcome, id)));
    }

    /// <summary>Records a load and decides how it ends.</summary>
    public LoadScript Begin(AdFormat format, string id)
    {
        lock (_sdk.Gate)
        {
            RecordCall(SdkCallKind.Load, format, id);
            var unit = Unit(format, id);
            unit.Loads++;
            unit.State = "loading";
            return Decide(id);
        }
    }

    /// <summary>
    /// An outcome that does not fill must carry an error, because its message becomes part of the
    /// unit's state.
    /// </summary>
    public void Finish(AdFormat format, string id, LoadScript outcome)
    {
        lock (_sdk.Gate)
        {
            var unit = Unit(format, id);
            if (outcome.Fills)
            {
                unit.Fills++;
                unit.State = "loaded";
            }
            else unit.State = "failed: " + outcome.Error!.Message;
        }
    }

    public static LoadAdError? ErrorOf(LoadScript outcome, string id) =>
        outcome.Error is null ? null : new LoadAdError(outcome.Error.Code, outcome.Error.Message, id);

    /// <summary>
    /// Precedence: queued script, default script, empty-identifier check, configured unit, default
    /// unit, failure. With two scripts queued for a unit and no default script, its third load is
    /// the first to reach the network's rules. Call with the gate held.
    /// </summary>
    private LoadScript Decide(string id)
    {
        if (_scripts.TryGetValue(id, out var q) && q.Count > 0) return q.Dequeue();
        if (DefaultScript is not null) return DefaultScript;
        if (id.Length == 0) return LoadScript.Fail(AdErrorCodes.InvalidRequest, "Invalid request: the ad unit identifier is empty.", 0.05);
        if (!Config.Units.TryGetValue(id, out var unit)) unit = Config.DefaultUnit;
        if (unit is null) return LoadScript.Fail(AdErrorCodes.InvalidRequest, $"Invalid request: no ad unit '{id}' on this network.", 0.05);
        if (!_unitRandom.TryGetValue(id, out var random))
            _unitRandom[id] = random = new Random(Config.Seed ^ StableHash(id));
        // NextDouble is at least 0 and below 1, so a rate of 1 fills every time and 0 never does;
        // at 0.25 a draw of 0.2 fills and one of 0.25 does not.
        return random.NextDouble() < unit.FillRate ? LoadScript.Fill(unit.Latency) : LoadScript.NoFill(unit.Latency);
    }

    /// <summary>FNV-1a over the identifier, so a unit's draws do not depend on the process or on other units.</summary>
    private static int StableHash(string s)
    {
        uint h = 2166136261;
        // Each step mixes in a whole UTF-16 unit, so non-ASCII identifiers hash differently from a
        // byte-wise FNV-1a over UTF-8.
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }

    public HouseCreative NextCreative()
    {
        // One counter serves all units: with seed 7 the picks use 7, 8, 9.
        lock (_sdk.Gate) return HouseCreative.Pick(Config.Seed + _creatives++);
    }

    public void RecordCall(SdkCallKind kind, AdFormat format, string id)
    {
        lock (_sdk.Gate) _calls.Add(new SdkCall(kind, format, id));
    }

    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (_sdk.Gate) return _calls.ToArray(); }
    }

    public void ClearCalls()
    {
        lock (_sdk.Gate) _calls.Clear();
    }

    public void SetUnitState(AdFormat format, string id, string state)
    {
        lock (_sdk.Gate) Unit(format, id).State = state;
    }

    public IReadOnlyList<AdUnitStatus> UnitStatuses()
    {
        lock (_sdk.Gate) return _units.Select(u => new AdUnitStatus(u.Format, u.Id, u.State, u.Loads, u.Fills)).ToArray();
    }

    /// <summary>
    /// Adds the entry on first use, which also fixes its place in the inspector's list. One
    /// identifier used with two formats has two entries. Call with the gate held.
    /// </summary>
    private UnitEntry Unit(AdFormat format, string id)
    {
        foreach (var u in _units)
            if (u.Format == format && u.Id == id) return u;
        var e = new UnitEntry { Format = format, Id = id };
        _units.Add(e);
        return e;
    }
}

namespace Countersteer.Engine;

/// <summary>
/// Writes the profile's snapshots on a thread of its own, one at a time. Not the thread pool: the pool's other work
/// (web fetches, parsing, pictures) can hold every pool thread for seconds, and a save queued behind it would wait.
/// </summary>
internal sealed class ProfileSaver : IDisposable
{
    private readonly object _gate = new();
    private readonly Func<KeyValuePair<string, object>[], string?> _write;
    private readonly string _name;
    private Thread? _thread;
    private KeyValuePair<string, object>[]? _next;
    private bool _inFlight;
    private bool _done;
    private string? _outcome;
    private bool _stopping;
    private long _landed;

    /// <param name="write">Writes one snapshot whole; null when it did, else why not.</param>
    public ProfileSaver(Func<KeyValuePair<string, object>[], string?> write, string name)
    {
        _write = write;
        _name = name;
    }

    /// <summary>True from <see cref="Start"/> until the outcome is collected.</summary>
    public bool InFlight
    {
        get { lock (_gate) return _inFlight; }
    }

    /// <summary>Saves that have reached the disk whole since the store opened (any thread may read it).</summary>
    public long Landed => Interlocked.Read(ref _landed);

    /// <summary>Hands a snapshot to the saver's thread; only when none is in flight.</summary>
    public void Start(KeyValuePair<string, object>[] snapshot)
    {
        lock (_gate)
        {
            if (_inFlight) throw new InvalidOperationException("A profile save is already in flight.");
            ObjectDisposedException.ThrowIf(_stopping, this);
            _next = snapshot;
            _inFlight = true;
            _done = false;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The finished save's outcome: true and its problem (null when it landed), or false while none has finished.</summary>
    public bool TryCollect(out string? problem)
    {
        lock (_gate)
        {
            problem = null;
            if (!_inFlight || !_done) return false;
            problem = _outcome;
            _inFlight = false;
            _outcome = null;
            return true;
        }
    }

    /// <summary>Waits for the save in flight and collects it; false when none was in flight.</summary>
    public bool WaitAndCollect(out string? problem)
    {
        lock (_gate)
        {
            while (_inFlight && !_done) Monitor.Wait(_gate);
        }
        return TryCollect(out problem);
    }

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, object>[] snapshot;
            lock (_gate)
            {
                while (_next is null && !_stopping) Monitor.Wait(_gate);
                if (_next is null) return;
                snapshot = _next;
                _next = null;
            }
            string? outcome;
            try
            {
                outcome = _write(snapshot);
            }
            catch (Exception e)
            {
                // Nothing may end this thread while the game runs: the store reports it as a failed save.
                outcome = $"{e.GetType().Name}: {e.Message}";
            }
            if (outcome is null) Interlocked.Increment(ref _landed);
            lock (_gate)
            {
                _outcome = outcome;
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Lets the save in flight finish, then ends the thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}

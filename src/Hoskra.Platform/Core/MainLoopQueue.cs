namespace Hoskra.Platform;

/// <summary>
/// Work handed to the main loop from any thread (network completions, ad reports, background
/// loads). The engine runs it at one point of the frame, right after input; nothing posted here
/// touches game state anywhere else.
/// </summary>
/// <remarks>
/// Posts keep their order per posting thread (one FIFO under a lock). A drain runs only what was
/// posted before it began; work posted while it runs waits for the next frame, so a callback that
/// posts again cannot stall the frame. Two arrays swap between posting and running, so a drain
/// allocates nothing; a post allocates nothing either when its callback is cached (a static lambda
/// or a stored delegate) and its state is an existing object.
/// </remarks>
public sealed class MainLoopQueue
{
    private struct Item
    {
        public Action<object?> Callback;
        public object? State;
    }

    private static readonly Action<object?> RunAction = static s => ((Action)s!)();

    private readonly object _gate = new();
    private readonly DebugLog? _log;
    private Item[] _posted = new Item[64];
    private int _postedCount;
    private Item[] _running = new Item[64];
    private bool _draining;

    public MainLoopQueue(DebugLog? log = null) => _log = log;

    /// <summary>Work waiting for the next drain.</summary>
    public int PendingCount { get { lock (_gate) return _postedCount; } }

    /// <summary>Queues <paramref name="callback"/>(<paramref name="state"/>) for the main loop; safe from any thread.</summary>
    public void Post(Action<object?> callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            if (_postedCount == _posted.Length) Array.Resize(ref _posted, _posted.Length * 2);
            _posted[_postedCount++] = new Item { Callback = callback, State = state };
        }
    }

    /// <summary>Queues an action for the main loop; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(RunAction, action);
    }

    /// <summary>Runs what was posted before this call, in order. Called by the engine once a frame.</summary>
    public int RunPending()
    {
        // A callback that drains again would hand out the batch being run.
        if (_draining || Volatile.Read(ref _postedCount) == 0) return 0;
        Item[] batch;
        int count;
        lock (_gate)
        {
            count = _postedCount;
            if (count == 0) return 0;
            batch = _posted;
            _posted = _running;
            _postedCount = 0;
        }
        _draining = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var item = batch[i];
                batch[i] = default;
                try { item.Callback(item.State); }
                catch (Exception e) { _log?.LogFault("main-loop work failed: " + e.GetType().Name + ": " + e.Message); }
            }
        }
        finally
        {
            _running = batch;
            _draining = false;
        }
        return count;
    }
}

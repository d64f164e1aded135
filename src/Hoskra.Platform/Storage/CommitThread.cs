namespace Hoskra.Platform;

/// <summary>
/// Runs one commit at a time of a store's on a thread of its own, so a big rewrite (the placed
/// items' list moving down a slot) costs the frame nothing; the write to the disk is what stalled
/// it when the machine was busy. The store hands over a batch with <see cref="Start"/> and
/// collects the outcome with <see cref="Wait"/>, on its own thread, before it touches the file
/// again; the commit itself logs nothing and changes nothing of the store's but the file.
/// </summary>
internal sealed class CommitThread : IDisposable
{
    private readonly Func<int> _commit;
    private readonly object _gate = new();
    private Thread? _thread;
    private bool _busy, _stopping;
    private int _result;

    /// <param name="commit">Writes the batch handed over and answers how it went.</param>
    public CommitThread(Func<int> commit) => _commit = commit;

    /// <summary>True while a commit handed over has not finished.</summary>
    public bool Busy
    {
        get { lock (_gate) return _busy; }
    }

    /// <summary>Starts the commit of the batch handed over; the thread starts with the first.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_busy) throw new InvalidOperationException("a commit is still running");
            _busy = true;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "store commit" };
                _thread.Start();
            }
            else Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits for the commit under way, if any, and answers the last one's outcome.</summary>
    public int Wait()
    {
        lock (_gate)
        {
            while (_busy) Monitor.Wait(_gate);
            return _result;
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_busy && !_stopping) Monitor.Wait(_gate);
                if (!_busy) return;
            }
            int result = _commit();
            lock (_gate)
            {
                _result = result;
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Lets the commit under way finish, then stops the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            t = _thread;
        }
        t?.Join();
    }
}

using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hoskra.Platform;

/// <summary>
/// Folds a store's write-ahead log back into its file on a thread of its own. A checkpoint syncs
/// the disk; run by the commit that happened to fill the log (SQLite's default) it cost the frame
/// that placed or discarded an item tens of milliseconds on a busy disk. The log keeps every commit
/// until a checkpoint has copied it, so a process killed at any moment, in the middle of this
/// thread's work included, loses nothing that was committed: the next open replays the log.
/// </summary>
/// <remarks>
/// The game thread only says that a commit landed (a flag under an uncontended lock, no
/// allocation). The thread then runs a passive checkpoint through its own connection, which never
/// blocks the writer, and folds at most once every <see cref="MinGapMs"/>: commits in between wait
/// in the log for the next fold. It touches nothing of the store's and logs nothing; a failure is
/// kept for the owner to report on its own thread.
/// </remarks>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>The least time between two folds, so a run of commits costs one disk sync, not one each.</summary>
    public const int MinGapMs = 1000;
    // A checkpoint waits this long for a lock another process holds; it is off the game thread.
    private const int BusyTimeoutMs = 1000;

    private readonly string _path;
    private readonly object _gate = new();
    private Thread? _thread;
    private bool _signalled, _stopping;
    private SqliteConnection? _conn;
    private volatile string? _failure;
    private int _folds;

    public WalCheckpointer(string path) => _path = path;

    /// <summary>Why checkpointing stopped (it does not start again), or null while it works.</summary>
    public string? Failure => _failure;

    /// <summary>Checkpoints that copied log pages into the file so far.</summary>
    public int Folds => Volatile.Read(ref _folds);

    /// <summary>Says that a commit landed; the thread starts with the first one.</summary>
    public void Committed()
    {
        lock (_gate)
        {
            if (_stopping || _failure != null) return;
            _signalled = true;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoint" };
                _thread.Start();
            }
            else Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_signalled && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                _signalled = false;
            }
            if (!Fold()) return;
            lock (_gate)
            {
                long until = Environment.TickCount64 + MinGapMs;
                for (long left = MinGapMs; !_stopping && left > 0; left = until - Environment.TickCount64)
                    Monitor.Wait(_gate, (int)left);
            }
        }
    }

    /// <summary>One passive checkpoint; false when it failed for good.</summary>
    private bool Fold()
    {
        try
        {
            _conn ??= Open();
            var db = _conn.Handle!;
            int rc = raw.sqlite3_wal_checkpoint_v2(db, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out int copied);
            // Another process's lock: the next commit asks again.
            if ((rc & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED) return true;
            if (rc != raw.SQLITE_OK)
            {
                _failure = raw.sqlite3_errmsg(db).utf8_to_string();
                return false;
            }
            if (copied > 0) Interlocked.Increment(ref _folds);
            return true;
        }
        catch (Exception e)
        {
            _failure = e.Message;
            return false;
        }
    }

    private SqliteConnection Open()
    {
        var csb = new SqliteConnectionStringBuilder { DataSource = _path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        var conn = new SqliteConnection(csb.ToString());
        conn.Open();
        raw.sqlite3_busy_timeout(conn.Handle!, BusyTimeoutMs);
        // Until a statement has read the file, the connection does not know it is in WAL mode and a
        // checkpoint does nothing.
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        cmd.ExecuteScalar();
        return conn;
    }

    /// <summary>Stops the thread (after the checkpoint it may be in) and closes its connection.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
            t = _thread;
        }
        t?.Join();
        try { _conn?.Dispose(); } catch { /* closing a broken file must not stop the game */ }
        _conn = null;
    }
}

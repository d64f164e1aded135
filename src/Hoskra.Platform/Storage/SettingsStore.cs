using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hoskra.Platform;

/// <summary>
/// A persistent key-value store of ints, floats and strings (SQLite on disk). The game keeps two:
/// the settings store (progress, erased at the dawn and on restart) and the preferences store.
///
/// All keys are cached in memory at open, so reads never touch the disk and never allocate.
/// A write lands in the cache first and is then committed at once to the write-ahead log, so it is
/// in the file when the call returns and a killed game keeps it. The log reaches the disk platter at
/// each checkpoint rather than at each commit (synchronous=NORMAL): a commit with a disk flush cost
/// 4-28 ms of a frame, and only a power cut in that moment could take back the newest writes, never
/// break the file. Checkpoints run on a thread of their own, never in a game-thread commit. When another process holds the file's write lock the call does
/// not wait: the write stays queued (reads already see it), <see cref="Pump"/> retries every frame,
/// and the whole queue lands in one transaction when the lock clears. Writes inside a
/// <see cref="BeginBatch"/> scope commit together. A crash at any moment leaves each key with its
/// previous or its new value and each batch whole or absent, never a broken file.
/// Failures never reach the game: they are logged and the cached value stays.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>File name of the settings store inside its folder.</summary>
    public const string FileName = "settings.db";
    /// <summary>File name of the preferences store, beside the settings store.</summary>
    public const string PreferencesFileName = "preferences.db";

    private const string TableName = "prefs";
    private const int SchemaVersion = 1;
    // Opening may wait this long for a lock: it happens before the first frame.
    private const int OpenTimeoutSeconds = 2;
    // Queued writes that failed for a reason other than a lock are retried this often by Pump.
    private const int RetryFailedEveryPumps = 60;

    private enum Kind : byte { Int = 0, Float = 1, String = 2, Unreadable = 255 }

    /// <summary>One cached value; a struct so reads do not box.</summary>
    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        public Value(int i) { Kind = Kind.Int; Int = i; Float = 0; String = null; }
        public Value(float f) { Kind = Kind.Float; Int = 0; Float = f; String = null; }
        public Value(string s) { Kind = Kind.String; Int = 0; Float = 0; String = s; }
        private Value(Kind k) { Kind = k; Int = 0; Float = 0; String = null; }

        /// <summary>A stored row the store cannot read as its kind: present, but every read gives the default.</summary>
        public static Value Unreadable => new(Kind.Unreadable);
    }

    /// <summary>A write waiting for the file: a value to store, or a key to delete.</summary>
    private readonly struct PendingWrite
    {
        public readonly bool Delete;
        public readonly Value Value;
        public PendingWrite(Value v) { Delete = false; Value = v; }
        public PendingWrite(bool delete) { Delete = delete; Value = default; }
    }

    private enum CommitResult { Done, Locked, Failed }

    private readonly Dictionary<string, Value> _cache = new(StringComparer.Ordinal);
    // Writes not yet in the file, the newest per key. They always commit together in one
    // transaction, so only the last write of each key (and whether an erase came first) matters.
    private OrderedDictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private bool _erasePending;
    // A batch being committed on the commit thread (see BeginBackgroundBatch): its writes, whether
    // an erase of all keys comes first, and how the commit went. Only the commit thread touches
    // them while it runs; the store reads them back once it has waited for it.
    private OrderedDictionary<string, PendingWrite> _inFlight = new(StringComparer.Ordinal);
    private bool _inFlightErase, _inFlightActive, _backgroundWanted;
    // A background batch that came while the one before was still being written: it waits in the
    // queue for the frame's pump to hand it over, instead of the game waiting for the thread.
    private bool _backgroundQueued;
    private int _inFlightCode;
    private bool _inFlightLockedAtStart;
    private string? _inFlightError;
    private CommitThread? _commitThread;
    private readonly DebugLog _log;
    private readonly string _name;
    private SqliteConnection? _conn;
    // Statements of the commit, on SQLite's own interface: through the ADO.NET commands a row cost
    // about 500 bytes of garbage, 600 KB for a save that moves 500 placed items down a slot.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    // The transaction's own statements too: text handed to SQLite is turned into UTF-8 bytes anew
    // on every call, a few hundred bytes of garbage a commit.
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    // UTF-8 of the key and of a text value being bound (SQLite copies what it is given).
    private byte[] _keyBytes = new byte[128], _textBytes = new byte[128];
    private WalCheckpointer? _checkpointer;
    private int _batchDepth;
    private bool _lockReported;
    private bool _failing;
    private int _pumpsSinceFailure;
    private bool _unsavedReported;

    /// <summary>Full path of the database file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when writes reach a file (false for in-memory stores, after a failed open and when saving is off).</summary>
    public bool IsPersistent => _conn != null;

    /// <summary>
    /// While set, writes and single deletes change nothing and each is logged as a warning; reads
    /// and <see cref="DeleteAll"/> still work. A game that erases its progress at its end holds
    /// writes until its next scene, so nothing still running can bring a key back.
    /// </summary>
    public bool WritesHeld { get; set; }

    /// <summary>True when the file could be read but not written: its values were loaded and saving is off for this run.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True while writes wait for the file (another process holds its lock, or writing failed).</summary>
    public bool HasPendingWrites => _conn != null && (_pending.Count > 0 || _erasePending || InFlightUnsaved);

    // A batch on the commit thread that has not landed yet, or did not land.
    private bool InFlightUnsaved => _inFlightActive && (_commitThread!.Busy || _commitThread.Wait() != (int)CommitResult.Done);

    /// <summary>True while another process's lock keeps queued writes from landing.</summary>
    public bool IsWaitingForLock => _lockReported && HasPendingWrites;

    private SettingsStore(DebugLog log, string name)
    {
        _log = log;
        _name = name;
    }

    /// <summary>A store that lives only in memory (tests and tools).</summary>
    public static SettingsStore InMemory(DebugLog log) => new(log, "settings store");

    /// <summary>The user's data folder for the game (XDG data home on Linux, local app data elsewhere).</summary>
    public static string DefaultDirectory
    {
        get
        {
            string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(root)) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(root))
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                root = string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : Path.Combine(home, ".local", "share");
            }
            return Path.Combine(root, "Hoskra");
        }
    }

    /// <summary>Opens (or creates) the player's preferences store in <paramref name="directory"/>.</summary>
    public static SettingsStore OpenPreferences(string directory, DebugLog log) => Open(directory, log, PreferencesFileName);

    /// <summary>
    /// Opens (or creates) the store file <paramref name="fileName"/> in <paramref name="directory"/>.
    /// A file that is not a valid store is moved aside and the game starts with defaults; a file
    /// that can be read but not written is loaded and saving is off; a folder that cannot be used
    /// gives an in-memory store. Never throws.
    /// </summary>
    public static SettingsStore Open(string directory, DebugLog log, string fileName = FileName)
    {
        var store = new SettingsStore(log, fileName == PreferencesFileName ? "preferences store" : "settings store");
        string path;
        try
        {
            directory = Path.GetFullPath(directory);
            path = Path.Combine(directory, fileName);
            // An unwritable folder that already holds the file is still worth reading.
            if (!File.Exists(path)) Directory.CreateDirectory(directory);
        }
        catch (Exception e)
        {
            log.LogFault(store._name + ": cannot use folder " + directory + " (" + e.Message + "); settings last only for this run");
            return store;
        }

        var result = store.TryOpen(path, out string? reason, out bool locked);
        if (result == OpenResult.Bad)
        {
            // Keep the bad file for inspection rather than deleting what might be the player's progress.
            string? moved = MoveAside(path, out string? moveError);
            if (moved == null)
            {
                log.LogFault(store._name + ": " + path + " is not a valid store (" + reason + ") and could not be moved aside (" + moveError + "); settings last only for this run");
                return store;
            }
            log.LogFault(store._name + ": " + path + " is not a valid store (" + reason + "); moved it to " + moved + " and starting with defaults");
            store._cache.Clear();
            result = store.TryOpen(path, out reason, out locked);
        }
        if (result != OpenResult.Ok)
        {
            store._cache.Clear();
            if (File.Exists(path) && store.TryLoadReadOnly(path, skipPlainOpen: locked))
            {
                store.IsReadOnly = true;
                log.LogFault(store._name + ": cannot write " + path + " (" + reason + "); its values are loaded but saving is off for this run");
            }
            else
            {
                store._cache.Clear();
                log.LogFault(store._name + ": cannot open " + path + " (" + reason + "); settings last only for this run");
            }
        }
        return store;
    }

    private enum OpenResult { Ok, Bad, Unavailable }

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // No pooling: Dispose must really close the file (moving it aside, reopening in tests).
            Pooling = false,
            DefaultTimeout = OpenTimeoutSeconds,
        };
        var conn = new SqliteConnection(csb.ToString());
        conn.Open();
        return conn;
    }

    private OpenResult TryOpen(string path, out string? reason, out bool locked)
    {
        reason = null;
        locked = false;
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(path, SqliteOpenMode.ReadWriteCreate);

            // Any statement on a file that is not SQLite fails here with "file is not a database".
            string check = ScalarText(conn, "PRAGMA quick_check;");
            if (check != "ok") { reason = "integrity check: " + check; conn.Dispose(); return OpenResult.Bad; }

            // Checked before anything is written, so a file moved aside keeps its bytes as found.
            if (!SchemaMatches(conn, out reason)) { conn.Dispose(); return OpenResult.Bad; }

            // Each statement below writes only when the file is not set up yet, so a store that
            // another process holds locked (but readable) still opens without waiting.
            if (!string.Equals(ScalarText(conn, "PRAGMA journal_mode;"), "wal", StringComparison.OrdinalIgnoreCase))
                Exec(conn, "PRAGMA journal_mode=WAL;");
            Exec(conn, "PRAGMA synchronous=NORMAL;");
            // The log is folded back into the file off the game thread (see WalCheckpointer).
            Exec(conn, "PRAGMA wal_autocheckpoint=0;");
            Exec(conn, "CREATE TABLE IF NOT EXISTS " + TableName + " (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            if (ScalarText(conn, "PRAGMA user_version;") != SchemaVersion.ToString(CultureInfo.InvariantCulture))
                Exec(conn, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";");

            Load(conn);
            // A write that meets a lock comes straight back (and is queued); only the exit waits.
            raw.sqlite3_busy_timeout(conn.Handle!, 0);
            _conn = conn;
            FilePath = path;
            Prepare();
            _checkpointer = new WalCheckpointer(path);
            return OpenResult.Ok;
        }
        catch (SqliteException e)
        {
            reason = e.Message;
            DisposeQuietly(conn);
            _conn = null;
            locked = IsLock(e.SqliteErrorCode);
            // Only damage to the file itself sends it aside; locks, permissions and I/O errors leave it be.
            return e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT
                ? OpenResult.Bad : OpenResult.Unavailable;
        }
        catch (Exception e)
        {
            reason = e.Message;
            DisposeQuietly(conn);
            _conn = null;
            return OpenResult.Unavailable;
        }
    }

    /// <summary>
    /// Loads the values of a file that cannot be opened for writing (read-only folder or file, or
    /// held exclusively by another process). Nothing is written to it: no journal, no schema.
    /// </summary>
    private bool TryLoadReadOnly(string path, bool skipPlainOpen)
    {
        // A plain read-only open sees the write-ahead log too; "immutable" also works where SQLite
        // cannot create the log's index next to the file (a read-only folder) or a lock is held.
        if (!skipPlainOpen && TryLoadFrom(path)) return true;
        string uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
        return TryLoadFrom(uri);
    }

    private bool TryLoadFrom(string dataSource)
    {
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(dataSource, SqliteOpenMode.ReadOnly);
            if (ScalarText(conn, "PRAGMA quick_check;") != "ok" || !SchemaMatches(conn, out _)) return false;
            bool hasTable = ScalarText(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '" + TableName + "';") == "1";
            if (hasTable) Load(conn);
            return true;
        }
        catch (Exception)
        {
            _cache.Clear();
            return false;
        }
        finally
        {
            DisposeQuietly(conn);
        }
    }

    /// <summary>True when our table is absent (fresh file) or has exactly our columns.</summary>
    private static bool SchemaMatches(SqliteConnection conn, out string? reason)
    {
        reason = null;
        var columns = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info($t) ORDER BY cid;";
            cmd.Parameters.AddWithValue("$t", TableName);
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count == 0) return true;
        if (columns.Count == 3 && columns[0] == "key" && columns[1] == "kind" && columns[2] == "value") return true;
        reason = "unexpected table layout: " + string.Join(",", columns);
        return false;
    }

    private void Load(SqliteConnection conn)
    {
        _cache.Clear();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM " + TableName + ";";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            object stored = r.GetValue(2);
            switch (kind)
            {
                case (long)Kind.Int:
                    if (stored is long l && l >= int.MinValue && l <= int.MaxValue) _cache[key] = new Value((int)l);
                    else Unreadable(key, stored, "a 32-bit integer");
                    break;
                case (long)Kind.Float:
                    // SQLite keeps NaN as NULL.
                    if (stored is DBNull) _cache[key] = new Value(float.NaN);
                    else if (stored is double or long) _cache[key] = new Value((float)Convert.ToDouble(stored, CultureInfo.InvariantCulture));
                    else Unreadable(key, stored, "a number");
                    break;
                case (long)Kind.String:
                    if (stored is DBNull) _cache[key] = new Value("");
                    else if (stored is byte[]) Unreadable(key, stored, "text");
                    else _cache[key] = new Value(Convert.ToString(stored, CultureInfo.InvariantCulture) ?? "");
                    break;
                default:
                    _log.LogWarning(_name + ": key " + key + " has unknown kind " + kind.ToString(CultureInfo.InvariantCulture) + "; reads give the default");
                    _cache[key] = Value.Unreadable;
                    break;
            }
        }
    }

    /// <summary>
    /// Keeps a row that cannot be read as its kind: the key is present (the game does not create it
    /// anew), reads give the default, and the row stays as found until the game writes the key.
    /// </summary>
    private void Unreadable(string key, object stored, string expected)
    {
        string shown = stored switch
        {
            DBNull => "NULL",
            byte[] b => b.Length.ToString(CultureInfo.InvariantCulture) + " bytes",
            string s => "\"" + s + "\"",
            _ => Convert.ToString(stored, CultureInfo.InvariantCulture) ?? "?",
        };
        _log.LogWarning(_name + ": key " + key + " holds " + shown + ", not " + expected + "; reads give the default");
        _cache[key] = Value.Unreadable;
    }

    private void Prepare()
    {
        var db = _conn!.Handle!;
        _upsert = PrepareStatement(db, "INSERT INTO " + TableName + " (key, kind, value) VALUES (?1, ?2, ?3) " +
                                       "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        _delete = PrepareStatement(db, "DELETE FROM " + TableName + " WHERE key = ?1;");
        _deleteAll = PrepareStatement(db, "DELETE FROM " + TableName + ";");
        _begin = PrepareStatement(db, "BEGIN IMMEDIATE;");
        _commit = PrepareStatement(db, "COMMIT;");
    }

    private static sqlite3_stmt PrepareStatement(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        return stmt;
    }

    private static void BindText(sqlite3_stmt stmt, int index, string text, ref byte[] buffer)
    {
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
        raw.sqlite3_bind_text(stmt, index, new ReadOnlySpan<byte>(buffer, 0, n));
    }

    /// <summary>Runs a bound statement to its end and makes it ready for the next row; SQLITE_DONE when it worked.</summary>
    private static int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    // ---- reads (cache only: no disk, no allocation) ----

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => key != null && _cache.ContainsKey(key);

    // ---- writes (cache first, then committed at once, or queued while the file is locked) ----

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key)) return;
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.Int && old.Int == value) { RetryPending(key); return; }
        Store(key, new Value(value));
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.Float && old.Float.Equals(value)) { RetryPending(key); return; }
        Store(key, new Value(value));
    }

    public void SetString(string key, string value)
    {
        if (!CheckKey(key)) return;
        value ??= "";
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.String && old.String == value) { RetryPending(key); return; }
        Store(key, new Value(value));
    }

    public void DeleteKey(string key)
    {
        if (key == null || Held(key)) return;
        if (!_cache.Remove(key)) { RetryPending(key); return; }
        if (_conn == null) return;
        _pending[key] = new PendingWrite(delete: true);
        CommitNow("deleting ", key);
    }

    /// <summary>Erases every key at once, in one transaction.</summary>
    public void DeleteAll()
    {
        _cache.Clear();
        if (_conn == null) return;
        _pending.Clear();
        _erasePending = true;
        CommitNow("erasing all keys", null);
    }

    /// <summary>
    /// Starts a group of writes that commit together when the returned scope is disposed (a crash
    /// leaves all of them or none). Scopes may nest; the outermost one commits.
    /// </summary>
    public StoreBatch BeginBatch()
    {
        _batchDepth++;
        return new StoreBatch(this);
    }

    /// <summary>
    /// A batch like <see cref="BeginBatch"/> whose commit runs on the store's own thread: the values
    /// read back at once, and the file takes all of them or none a moment later, so a big rewrite
    /// costs the frame nothing. Inside another batch the whole outer batch goes so. A batch that
    /// comes while the one before is still being written waits in the queue for a later frame's
    /// pump; every other write, a flush and closing the store wait for the thread and take the
    /// queue with them, so writes land in the order they were made.
    /// </summary>
    public StoreBatch BeginBackgroundBatch()
    {
        _backgroundWanted = true;
        return BeginBatch();
    }

    internal void EndBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        bool background = _backgroundWanted;
        _backgroundWanted = false;
        if (!(_pending.Count > 0 || _erasePending)) return;
        if (background) HandOver();
        else CommitNow("writing a batch", null);
    }

    /// <summary>Gives the queued writes to the commit thread; while writes are failing or locked out they keep to this thread's retries.</summary>
    private void HandOver()
    {
        if (!Settle(wait: false))
        {
            _backgroundQueued = true;
            return;
        }
        _backgroundQueued = false;
        if (_conn == null || _failing || _lockReported)
        {
            CommitNow("writing a batch", null);
            return;
        }
        // The batch before has landed or gone back to the queue: the in-flight set is empty.
        (_pending, _inFlight) = (_inFlight, _pending);
        _inFlightErase = _erasePending;
        _erasePending = false;
        _inFlightActive = true;
        _commitThread ??= new CommitThread(CommitInFlight);
        _commitThread.Start();
    }

    // On the commit thread.
    private int CommitInFlight() =>
        (int)Write(_inFlight, _inFlightErase, out _inFlightCode, out _inFlightLockedAtStart, out _inFlightError);

    /// <summary>
    /// Collects the outcome of the batch on the commit thread: landed, or back in the queue (behind
    /// nothing newer) with the lock or failure reported as a commit here would report it. False,
    /// without waiting, while it still runs and <paramref name="wait"/> is false.
    /// </summary>
    private bool Settle(bool wait)
    {
        if (!_inFlightActive) return true;
        if (!wait && _commitThread!.Busy) return false;
        var result = (CommitResult)_commitThread!.Wait();
        _inFlightActive = false;
        if (result == CommitResult.Done)
        {
            Landed(_inFlight.Count + (_inFlightErase ? 1 : 0));
            _inFlight.Clear();
            _inFlightErase = false;
            return true;
        }
        // A newer erase drops them; otherwise newer writes of the same keys win.
        if (!_erasePending)
        {
            foreach (var kv in _inFlight) _pending.TryAdd(kv.Key, kv.Value);
            _erasePending = _inFlightErase;
        }
        _inFlight.Clear();
        _inFlightErase = false;
        if (Outcome(result, _inFlightCode, _inFlightLockedAtStart) == CommitResult.Failed)
        {
            if (IsReadOnly) _log.LogFault(_name + ": cannot write " + FilePath + " (" + _inFlightError + "); saving is off for this run");
            else _log.LogFault(_name + ": writing a batch failed (" + _inFlightError + "); kept for this run and retried");
        }
        return true;
    }

    /// <summary>
    /// Tries once to land the queued writes, without waiting; the engine calls it every frame.
    /// Writes that failed for another reason than a lock are retried less often.
    /// </summary>
    public void Pump()
    {
        if (!Settle(wait: false) || _batchDepth > 0) return;
        if (_backgroundQueued && (_pending.Count > 0 || _erasePending))
        {
            HandOver();
            return;
        }
        if (!HasPendingWrites) return;
        if (_failing && ++_pumpsSinceFailure < RetryFailedEveryPumps) return;
        _pumpsSinceFailure = 0;
        Commit(out _);
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the file's lock and lands the queued writes.
    /// True when nothing is left unsaved. Used at exit.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        Settle(wait: true);
        if (!HasPendingWrites) return true;
        if (_batchDepth > 0) _batchDepth = 0;
        int ms = (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue);
        try
        {
            raw.sqlite3_busy_timeout(_conn!.Handle!, ms);
            Commit(out _);
        }
        finally
        {
            if (_conn != null) raw.sqlite3_busy_timeout(_conn.Handle!, 0);
        }
        return !HasPendingWrites;
    }

    /// <summary>The keys whose newest value has not reached the file yet ("*" stands for a pending erase of all keys).</summary>
    public IReadOnlyList<string> PendingKeys()
    {
        var keys = new List<string>(_pending.Count + 1);
        if (_conn == null) return keys;
        if (_erasePending || (InFlightUnsaved && _inFlightErase)) keys.Add("*");
        if (InFlightUnsaved)
            foreach (var kv in _inFlight) if (!_pending.ContainsKey(kv.Key)) keys.Add(kv.Key);
        foreach (var kv in _pending) keys.Add(kv.Key);
        return keys;
    }

    private bool CheckKey(string key)
    {
        if (key == null)
        {
            _log.LogFault(_name + ": write with a null key ignored");
            return false;
        }
        return !Held(key);
    }

    private bool Held(string key)
    {
        if (WritesHeld) _log.LogWarning(_name + ": writes are held, " + key + " left unchanged");
        return WritesHeld;
    }

    private void Store(string key, Value value)
    {
        _cache[key] = value;
        if (_conn == null) return;
        _pending[key] = new PendingWrite(value);
        CommitNow("writing ", key);
    }

    /// <summary>A write of an unchanged value still lands whatever is waiting for the file.</summary>
    private void RetryPending(string key)
    {
        // A batch still on the commit thread is no reason to wait for it here: the frame's pump collects it.
        if (_batchDepth == 0 && _conn != null && (_pending.Count > 0 || _erasePending)) CommitNow("writing ", key);
    }

    /// <summary>Commits the queue for a write call; a failure (not a lock) is logged naming that write.</summary>
    private void CommitNow(string what, string? key)
    {
        if (_batchDepth > 0) return;
        if (Commit(out string? error) != CommitResult.Failed) return;
        if (IsReadOnly)
        {
            _log.LogFault(_name + ": cannot write " + FilePath + " (" + error + "); saving is off for this run");
            return;
        }
        // Disk full, damaged, gone...: the value lives on in the cache and stays queued.
        _log.LogFault(_name + ": " + what + key + " failed (" + error + "); kept for this run and retried");
    }

    private CommitResult Commit(out string? error)
    {
        error = null;
        Settle(wait: true);
        if (!HasPendingWrites) return CommitResult.Done;
        var result = Write(_pending, _erasePending, out int code, out bool lockedAtStart, out error);
        if (result != CommitResult.Done) return Outcome(result, code, lockedAtStart);
        int landed = _pending.Count + (_erasePending ? 1 : 0);
        _pending.Clear();
        _erasePending = false;
        _backgroundQueued = false;
        Landed(landed);
        return CommitResult.Done;
    }

    /// <summary>
    /// One transaction of the given writes (an erase of all keys first, if asked). It changes
    /// nothing of the store's but the file, so the commit thread may run it too.
    /// </summary>
    private CommitResult Write(OrderedDictionary<string, PendingWrite> pending, bool erase, out int code, out bool lockedAtStart, out string? error)
    {
        error = null;
        code = raw.SQLITE_OK;
        lockedAtStart = false;
        var db = _conn!.Handle!;
        int rc = Run(_begin!);
        if (rc == raw.SQLITE_DONE) rc = raw.SQLITE_OK;
        if (IsLock(rc))
        {
            lockedAtStart = true;
            return CommitResult.Locked;
        }
        if (rc != raw.SQLITE_OK)
        {
            error = raw.sqlite3_errmsg(db).utf8_to_string();
            code = rc;
            return CommitResult.Failed;
        }
        try
        {
            rc = erase ? Run(_deleteAll!) : raw.SQLITE_DONE;
            foreach (var kv in pending)
            {
                if (rc != raw.SQLITE_DONE) break;
                if (kv.Value.Delete)
                {
                    BindText(_delete!, 1, kv.Key, ref _keyBytes);
                    rc = Run(_delete!);
                    continue;
                }
                var v = kv.Value.Value;
                var up = _upsert!;
                BindText(up, 1, kv.Key, ref _keyBytes);
                raw.sqlite3_bind_int64(up, 2, (long)v.Kind);
                switch (v.Kind)
                {
                    case Kind.Int: raw.sqlite3_bind_int64(up, 3, v.Int); break;
                    // SQLite has no NaN: it is kept as NULL and read back as NaN.
                    case Kind.Float:
                        if (float.IsNaN(v.Float)) raw.sqlite3_bind_null(up, 3);
                        else raw.sqlite3_bind_double(up, 3, v.Float);
                        break;
                    default: BindText(up, 3, v.String ?? "", ref _textBytes); break;
                }
                rc = Run(up);
            }
            if (rc == raw.SQLITE_DONE) rc = Run(_commit!);
            if (rc != raw.SQLITE_DONE)
            {
                error = raw.sqlite3_errmsg(db).utf8_to_string();
                code = rc;
                Rollback(db);
                return IsLock(rc) ? CommitResult.Locked : CommitResult.Failed;
            }
        }
        catch (Exception e)
        {
            error = e.Message;
            code = e is SqliteException se ? se.SqliteErrorCode : raw.SQLITE_ERROR;
            Rollback(db);
            return CommitResult.Failed;
        }
        return CommitResult.Done;
    }

    /// <summary>What a commit that did not land means for the store: a lock to wait out (said once) or a failure.</summary>
    private CommitResult Outcome(CommitResult result, int code, bool lockedAtStart)
    {
        if (result == CommitResult.Failed) return Failed(code);
        if (lockedAtStart && !_lockReported)
        {
            _lockReported = true;
            _log.LogWarning(_name + ": " + FilePath + " is locked by another process; writes wait in memory until it is released");
        }
        return CommitResult.Locked;
    }

    /// <summary>A commit landed: the log goes to be folded, and writes that waited are said to be saved.</summary>
    private void Landed(int landed)
    {
        CheckpointLater(_conn!.Handle!);
        if (_lockReported || _failing)
            _log.Log(_name + ": " + landed.ToString(CultureInfo.InvariantCulture) + " waiting write(s) saved");
        _lockReported = false;
        _failing = false;
    }

    /// <summary>Hands the log to the checkpoint thread; should that thread fail, the commits fold it again themselves.</summary>
    private void CheckpointLater(sqlite3 db)
    {
        var c = _checkpointer;
        if (c == null) return;
        if (c.Failure == null) { c.Committed(); return; }
        _log.LogWarning(_name + ": folding the write-ahead log in the background failed (" + c.Failure + "); saves fold it themselves from now on");
        c.Dispose();
        _checkpointer = null;
        raw.sqlite3_wal_autocheckpoint(db, 1000);
    }

    /// <summary>Checkpoints the background thread has made (0 for a store without a file).</summary>
    public int BackgroundCheckpoints => _checkpointer?.Folds ?? 0;

    private CommitResult Failed(int code)
    {
        _failing = true;
        _pumpsSinceFailure = 0;
        if (code == raw.SQLITE_READONLY) TurnSavingOff();
        return CommitResult.Failed;
    }

    /// <summary>The file turned out not to be writable: keep the values in memory and stop trying.</summary>
    private void TurnSavingOff()
    {
        IsReadOnly = true;
        _pending.Clear();
        _erasePending = false;
        CloseConnection();
    }

    private static void Rollback(sqlite3 db)
    {
        if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK;");
    }

    private static bool IsLock(int rc) => (rc & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Logs the writes that never reached the file (once); true when there were any.</summary>
    public bool ReportUnsaved()
    {
        if (!HasPendingWrites) return false;
        if (!_unsavedReported)
        {
            _unsavedReported = true;
            _log.LogFault(_name + ": " + FilePath + (_failing ? " could not be written" : " stayed locked by another process") + "; not saved: " + string.Join(", ", PendingKeys()));
        }
        return true;
    }

    public void Dispose()
    {
        if (_conn != null)
        {
            _batchDepth = 0;
            if (HasPendingWrites) Commit(out _);
            ReportUnsaved();
        }
        CloseConnection();
    }

    private void CloseConnection()
    {
        // The commit under way finishes first; closing comes after any batch it holds was collected.
        _commitThread?.Dispose(); _commitThread = null;
        _inFlightActive = false;
        _checkpointer?.Dispose(); _checkpointer = null;
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _deleteAll?.Dispose(); _deleteAll = null;
        _begin?.Dispose(); _begin = null;
        _commit?.Dispose(); _commit = null;
        DisposeQuietly(_conn);
        _conn = null;
    }

    // ---- helpers ----

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string ScalarText(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void DisposeQuietly(SqliteConnection? conn)
    {
        try { conn?.Dispose(); } catch { /* closing a broken file must not stop the game */ }
    }

    /// <summary>
    /// Renames the bad file (and its journal files, which belong to it) to
    /// NAME.corrupt-yyyyMMddTHHmmss next to it. Returns the new path, or null on failure.
    /// </summary>
    private static string? MoveAside(string path, out string? error)
    {
        error = null;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
            string target = path + ".corrupt-" + stamp;
            for (int n = 2; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
            // A leftover write-ahead log must not be replayed into the fresh file.
            foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: true);
            return target;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }
}

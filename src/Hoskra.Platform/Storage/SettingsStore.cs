using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Hoskra.Platform;

/// <summary>
/// The persistent key-value settings store of ints, floats and strings (SQLite on disk).
/// Every write is durable when the call returns: each one is its own committed transaction with
/// synchronous=FULL, so a crash at any moment leaves either the old or the new value.
/// All keys are cached in memory at open, so reads never touch the disk and never allocate.
/// Failures never reach the game: they are logged and the cached value stays.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>File name of the store inside its folder.</summary>
    public const string FileName = "settings.db";

    private const string TableName = "prefs";
    private const int SchemaVersion = 1;

    private enum Kind : byte { Int = 0, Float = 1, String = 2 }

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
    }

    private readonly Dictionary<string, Value> _cache = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private SqliteConnection? _conn;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteParameter? _upKey, _upKind, _upValue, _delKey;
    // Once a write has failed the file may lag the cache, so unchanged values are written again.
    private int _failedWrites;

    /// <summary>Full path of the database file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when writes reach a file (false for in-memory stores and after a failed open).</summary>
    public bool IsPersistent => _conn != null;

    /// <summary>
    /// While set, writes and single deletes change nothing and each is logged as a warning; reads
    /// and <see cref="DeleteAll"/> still work. A game that erases its progress at its end holds
    /// writes until its next scene, so nothing still running can bring a key back.
    /// </summary>
    public bool WritesHeld { get; set; }

    private SettingsStore(DebugLog log) => _log = log;

    /// <summary>A store that lives only in memory (tests and tools).</summary>
    public static SettingsStore InMemory(DebugLog log) => new(log);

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

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>. A file that is not a valid
    /// store is moved aside and the game starts with defaults; a folder that cannot be used gives
    /// an in-memory store. Never throws.
    /// </summary>
    public static SettingsStore Open(string directory, DebugLog log)
    {
        var store = new SettingsStore(log);
        string path;
        try
        {
            directory = Path.GetFullPath(directory);
            Directory.CreateDirectory(directory);
            path = Path.Combine(directory, FileName);
        }
        catch (Exception e)
        {
            log.LogError("settings store: cannot use folder " + directory + " (" + e.Message + "); settings last only for this run");
            return store;
        }

        var result = store.TryOpen(path, out string? reason);
        if (result == OpenResult.Bad)
        {
            // Keep the bad file for inspection rather than deleting what might be the player's progress.
            string? moved = MoveAside(path, out string? moveError);
            if (moved == null)
            {
                log.LogError("settings store: " + path + " is not a valid store (" + reason + ") and could not be moved aside (" + moveError + "); settings last only for this run");
                return store;
            }
            log.LogError("settings store: " + path + " is not a valid store (" + reason + "); moved it to " + moved + " and starting with defaults");
            store._cache.Clear();
            result = store.TryOpen(path, out reason);
        }
        if (result != OpenResult.Ok)
        {
            log.LogError("settings store: cannot open " + path + " (" + reason + "); settings last only for this run");
            store._cache.Clear();
        }
        return store;
    }

    private enum OpenResult { Ok, Bad, Unavailable }

    private OpenResult TryOpen(string path, out string? reason)
    {
        reason = null;
        SqliteConnection? conn = null;
        try
        {
            var csb = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // No pooling: Dispose must really close the file (moving it aside, reopening in tests).
                Pooling = false,
                // A second copy of the game holding a lock should not freeze this one for long.
                DefaultTimeout = 2,
            };
            conn = new SqliteConnection(csb.ToString());
            conn.Open();

            // Any statement on a file that is not SQLite fails here with "file is not a database".
            string check = ScalarText(conn, "PRAGMA quick_check;");
            if (check != "ok") { reason = "integrity check: " + check; conn.Dispose(); return OpenResult.Bad; }

            // Checked before anything is written, so a file moved aside keeps its bytes as found.
            if (!SchemaMatches(conn, out reason)) { conn.Dispose(); return OpenResult.Bad; }

            Exec(conn, "PRAGMA journal_mode=WAL;");
            Exec(conn, "PRAGMA synchronous=FULL;");
            Exec(conn, "CREATE TABLE IF NOT EXISTS " + TableName + " (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Exec(conn, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";");

            Load(conn);
            _conn = conn;
            FilePath = path;
            Prepare();
            return OpenResult.Ok;
        }
        catch (SqliteException e)
        {
            reason = e.Message;
            DisposeQuietly(conn);
            _conn = null;
            // Only damage to the file itself sends it aside; locks, permissions and I/O errors leave it be.
            return e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT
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
            bool isNull = r.IsDBNull(2);
            switch (kind)
            {
                case (long)Kind.Int:
                    long l = isNull ? 0 : r.GetInt64(2);
                    if (l < int.MinValue || l > int.MaxValue) { _log.LogWarning("settings store: key " + key + " holds an out-of-range integer; ignored"); break; }
                    _cache[key] = new Value((int)l);
                    break;
                case (long)Kind.Float:
                    // SQLite keeps NaN as NULL.
                    _cache[key] = new Value(isNull ? float.NaN : (float)r.GetDouble(2));
                    break;
                case (long)Kind.String:
                    _cache[key] = new Value(isNull ? "" : r.GetString(2));
                    break;
                default:
                    _log.LogWarning("settings store: key " + key + " has unknown kind " + kind.ToString(CultureInfo.InvariantCulture) + "; ignored");
                    break;
            }
        }
    }

    private void Prepare()
    {
        _upsert = _conn!.CreateCommand();
        _upsert.CommandText = "INSERT INTO " + TableName + " (key, kind, value) VALUES ($k, $t, $v) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upValue = _upsert.Parameters.Add("$v", SqliteType.Integer);
        _delete = _conn.CreateCommand();
        _delete.CommandText = "DELETE FROM " + TableName + " WHERE key = $k;";
        _delKey = _delete.Parameters.Add("$k", SqliteType.Text);
    }

    // ---- reads (cache only: no disk, no allocation) ----

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _cache.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => key != null && _cache.ContainsKey(key);

    // ---- writes (cache first, then one committed transaction each) ----

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key)) return;
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.Int && old.Int == value && _failedWrites == 0) return;
        _cache[key] = new Value(value);
        Write(key, Kind.Int, SqliteType.Integer, (long)value);
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.Float && old.Float.Equals(value) && _failedWrites == 0) return;
        _cache[key] = new Value(value);
        // SQLite has no NaN: it is kept as NULL and read back as NaN.
        Write(key, Kind.Float, SqliteType.Real, float.IsNaN(value) ? DBNull.Value : (double)value);
    }

    public void SetString(string key, string value)
    {
        if (!CheckKey(key)) return;
        value ??= "";
        if (_cache.TryGetValue(key, out var old) && old.Kind == Kind.String && old.String == value && _failedWrites == 0) return;
        _cache[key] = new Value(value);
        Write(key, Kind.String, SqliteType.Text, value);
    }

    public void DeleteKey(string key)
    {
        if (key == null || Held(key)) return;
        if (!_cache.Remove(key) && _failedWrites == 0) return;
        if (_conn == null) return;
        try
        {
            _delKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            _failedWrites++;
            _log.LogError("settings store: deleting " + key + " failed (" + e.Message + ")");
        }
    }

    /// <summary>Erases every key at once, in one transaction.</summary>
    public void DeleteAll()
    {
        _cache.Clear();
        if (_conn == null) return;
        try
        {
            using var tx = _conn.BeginTransaction();
            using (var cmd = _conn.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "DELETE FROM " + TableName + ";";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            _failedWrites++;
            _log.LogError("settings store: erasing all keys failed (" + e.Message + ")");
        }
    }

    private bool CheckKey(string key)
    {
        if (key == null)
        {
            _log.LogError("settings store: write with a null key ignored");
            return false;
        }
        return !Held(key);
    }

    private bool Held(string key)
    {
        if (WritesHeld) _log.LogWarning("settings store: writes are held, " + key + " left unchanged");
        return WritesHeld;
    }

    private void Write(string key, Kind kind, SqliteType type, object value)
    {
        if (_conn == null) return;
        try
        {
            _upKey!.Value = key;
            _upKind!.Value = (long)kind;
            _upValue!.SqliteType = type;
            _upValue.Value = value;
            _upsert!.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            // Disk full, locked, read-only...: the value lives on in the cache for this run.
            _failedWrites++;
            _log.LogError("settings store: writing " + key + " failed (" + e.Message + ")");
        }
    }

    public void Dispose()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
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
    /// settings.db.corrupt-yyyyMMddTHHmmss next to it. Returns the new path, or null on failure.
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

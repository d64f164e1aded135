using System.Globalization;
using System.Text;

namespace Hoskra.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's debug log: console, an optional log file and an in-memory buffer that tests read.
/// Lines are diagnostics; no behaviour depends on them. Any thread may write (web completions,
/// an ad network's worker). A log file that stops taking lines (disk full, gone) is dropped with
/// one line on stderr; the game and the in-memory buffer go on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public readonly record struct Entry(LogLevel Level, string Text, double RealTime);

    /// <summary>Log files kept beside the current one: hoskra.log.1 is the previous run's.</summary>
    public const string PreviousSuffix = ".1";
    // Copies of the game sharing one folder each take the first free slot: hoskra.log, hoskra-2.log...
    private const int MaxSlots = 8;

    private readonly object _sync = new();
    private readonly List<Entry> _buffer;
    private readonly int _capacity;
    private TextWriter? _file;
    private FileStream? _slotLock;
    private bool _fileFailed;
    private readonly Func<double> _clock;
    private int _errorCount, _warningCount, _faultCount;

    public bool EchoToConsole { get; set; }
    /// <summary>Where the one "the log is failing" line (and echoed lines) go; the process's stderr by default.</summary>
    public TextWriter ErrorOutput
    {
        get => _errorOutput ?? Console.Error;
        set => _errorOutput = value;
    }
    private TextWriter? _errorOutput;
    public int ErrorCount => Volatile.Read(ref _errorCount);
    public int WarningCount => Volatile.Read(ref _warningCount);
    /// <summary>Error lines that report a real fault (exceptions, store and file errors), not the game's own error-level messages.</summary>
    public int FaultCount => Volatile.Read(ref _faultCount);
    /// <summary>The log file this run writes, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>A copy of the buffered lines, oldest first.</summary>
    public IReadOnlyList<Entry> Entries
    {
        get { lock (_sync) return _buffer.ToArray(); }
    }

    public DebugLog(Func<double>? clock = null, int capacity = 4096, bool echoToConsole = false)
    {
        _clock = clock ?? (() => 0);
        _capacity = capacity;
        // Room for a session's usual lines from the start: growing the buffer in play leaves garbage.
        _buffer = new List<Entry>(Math.Clamp(capacity, 0, 512));
        EchoToConsole = echoToConsole;
    }

    /// <summary>
    /// Starts the log file at <paramref name="path"/>. The previous run's file is kept as PATH.1.
    /// A copy of the game already logging there keeps its file: this one takes NAME-2.EXT (and so
    /// on), found through a lock beside each file that the system drops when a process ends.
    /// </summary>
    public void OpenFile(string path)
    {
        string target;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            target = TakeSlot(full);
            if (File.Exists(target)) File.Move(target, target + PreviousSuffix, overwrite: true);
            var stream = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            lock (_sync)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                _fileFailed = false;
                FilePath = target;
            }
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, "log file unavailable: " + e.Message);
        }
    }

    /// <summary>Sends the log's lines to <paramref name="writer"/> instead of a file (tools, and tests of a failing file).</summary>
    public void AttachWriter(TextWriter writer, string? name = null)
    {
        lock (_sync)
        {
            _file?.Dispose();
            _file = writer;
            _fileFailed = false;
            FilePath = name;
        }
    }

    private string TakeSlot(string full)
    {
        string dir = Path.GetDirectoryName(full)!;
        string stem = Path.GetFileNameWithoutExtension(full);
        string ext = Path.GetExtension(full);
        for (int slot = 1; slot <= MaxSlots; slot++)
        {
            string candidate = slot == 1 ? full : Path.Combine(dir, stem + "-" + slot.ToString(CultureInfo.InvariantCulture) + ext);
            try
            {
                var lockFile = new FileStream(candidate + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                _slotLock?.Dispose();
                _slotLock = lockFile;
                return candidate;
            }
            catch (IOException)
            {
                // Held by a running copy of the game: try the next slot.
            }
        }
        // Every slot busy: share the first file's folder under a name of our own.
        return Path.Combine(dir, stem + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ext);
    }

    public void Log(string text) => Write(LogLevel.Info, text);
    public void LogWarning(string text) => Write(LogLevel.Warning, text);
    /// <summary>An error-level line the game writes on purpose (it does not count as a fault).</summary>
    public void LogError(string text) => Write(LogLevel.Error, text);
    /// <summary>An error-level line that reports a real fault: an exception, a store or file error.</summary>
    public void LogFault(string text)
    {
        Interlocked.Increment(ref _faultCount);
        Write(LogLevel.Error, text);
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorCount);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warningCount);
        double now = _clock();
        lock (_sync)
        {
            if (_buffer.Count >= _capacity) _buffer.RemoveRange(0, _capacity / 4);
            _buffer.Add(new Entry(level, text, now));
            if (!EchoToConsole && _file == null) return;
            // The level mark and the text are written one after the other: a joined line would be garbage.
            string mark = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "[info] " };
            if (EchoToConsole)
            {
                try { var o = ErrorOutput; o.Write(mark); o.WriteLine(text); }
                catch (Exception) { EchoToConsole = false; }
            }
            if (_file == null) return;
            try
            {
                _file.Write(mark);
                _file.WriteLine(text);
            }
            catch (Exception e)
            {
                DropFile(e);
            }
        }
    }

    /// <summary>The file stopped taking lines: say so once on stderr and go on in memory.</summary>
    private void DropFile(Exception e)
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); } catch (Exception) { /* its last buffered bytes are lost with it */ }
        if (_fileFailed) return;
        _fileFailed = true;
        try { ErrorOutput.WriteLine("hoskra: the log file " + (FilePath ?? "") + " is failing (" + e.Message + "); log lines are kept in memory only"); }
        catch (Exception) { /* stderr is gone too: nothing left to tell */ }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_sync)
        {
            foreach (var e in _buffer)
                if (e.Text == text && (level == null || e.Level == level)) return true;
        }
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_sync)
        {
            foreach (var e in _buffer) if (e.Text == text) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (_sync) _buffer.Clear();
        Volatile.Write(ref _errorCount, 0);
        Volatile.Write(ref _warningCount, 0);
        Volatile.Write(ref _faultCount, 0);
    }

    public void Dispose()
    {
        lock (_sync)
        {
            try { _file?.Dispose(); } catch (Exception) { /* a failing disk must not stop the exit */ }
            _file = null;
            _slotLock?.Dispose();
            _slotLock = null;
        }
    }
}

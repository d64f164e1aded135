using System.Text;

namespace Hoskra.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's debug log: console, an optional log file and an in-memory buffer that tests read.
/// Lines are diagnostics; no behaviour depends on them.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public readonly record struct Entry(LogLevel Level, string Text, double RealTime);

    private readonly List<Entry> _buffer = new();
    private readonly int _capacity;
    private StreamWriter? _file;
    private readonly Func<double> _clock;

    public bool EchoToConsole { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public IReadOnlyList<Entry> Entries => _buffer;

    public DebugLog(Func<double>? clock = null, int capacity = 4096, bool echoToConsole = false)
    {
        _clock = clock ?? (() => 0);
        _capacity = capacity;
        EchoToConsole = echoToConsole;
    }

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), Encoding.UTF8) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, "log file unavailable: " + e.Message);
        }
    }

    public void Log(string text) => Write(LogLevel.Info, text);
    public void LogWarning(string text) => Write(LogLevel.Warning, text);
    public void LogError(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (_buffer.Count >= _capacity) _buffer.RemoveRange(0, _capacity / 4);
        _buffer.Add(new Entry(level, text, _clock()));
        if (EchoToConsole || _file != null)
        {
            string line = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "[info] " } + text;
            if (EchoToConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in _buffer)
            if (e.Text == text && (level == null || e.Level == level)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in _buffer) if (e.Text == text) n++;
        return n;
    }

    public void Clear() { _buffer.Clear(); ErrorCount = 0; WarningCount = 0; }

    public void Dispose() { _file?.Dispose(); _file = null; }
}

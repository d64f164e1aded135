using System.Text;

namespace Hoskra.Tools;

/// <summary>
/// Writes a run as it is played, in the layout <see cref="RunRecording"/> reads: the header when it
/// is made, one record per frame (only the input values that changed since the frame before), and
/// the end mark in <see cref="Finish"/>. Allocates nothing per frame.
/// </summary>
public sealed class RunRecordWriter : IDisposable
{
    /// <summary>A check of the game state is written after every this many frames.</summary>
    public const int CheckEveryFrames = 60;

    private readonly BinaryWriter _w;
    private readonly float[] _previous = new float[InputChannels.Width];
    private readonly List<DateTime> _pendingClock = new();
    private RecordedScreen? _screen;
    private bool _finished;

    public string Path { get; }
    public int Frames { get; private set; }
    /// <summary>Why the file could not be written (a full disk...); from then on the run goes on unrecorded.</summary>
    public string? Failure { get; private set; }

    private RunRecordWriter(string path, FileStream file)
    {
        Path = path;
        _w = new BinaryWriter(new BufferedStream(file, 64 * 1024), Encoding.UTF8);
    }

    /// <summary>Creates the file and writes the header; null with <paramref name="error"/> when the file cannot be made.</summary>
    public static RunRecordWriter? Create(string path, LaunchOptions o, out string? error)
    {
        error = null;
        FileStream file;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "cannot write the recording " + path + ": " + e.Message;
            return null;
        }
        var writer = new RunRecordWriter(path, file);
        writer.WriteHeader(o);
        return writer;
    }

    private void WriteHeader(LaunchOptions o)
    {
        _w.Write(RunRecording.Magic);
        _w.Write(RunRecording.FormatVersion);
        _w.Write(o.Seed);
        byte flags = 0;
        if (o.Invulnerable) flags |= RunRecording.FlagInvulnerable;
        if (o.Autoplay) flags |= RunRecording.FlagAutoplay;
        if (o.Headless) flags |= RunRecording.FlagHeadless;
        _w.Write(flags);
        _w.Write(o.Seconds);
        _w.Write(o.Scene ?? "");
        _w.Write7BitEncodedInt(InputChannels.All.Count);
        foreach (var c in InputChannels.All)
        {
            _w.Write(c.Name);
            _w.Write7BitEncodedInt(c.Count);
        }
    }

    /// <summary>A wall-clock read the game made; it goes into the next frame's record.</summary>
    public void ClockRead(DateTime value)
    {
        if (!_finished) _pendingClock.Add(value);
    }

    /// <summary>Writes one frame: the screen the game saw at its start, the time step, the input row it read, and a state check now and then.</summary>
    public void Frame(float delta, float[] row, RecordedScreen screen, ulong check)
    {
        if (_finished) return;
        try { WriteFrame(delta, row, screen, check); }
        catch (IOException e) { Fail(e); }
    }

    private void WriteFrame(float delta, float[] row, RecordedScreen screen, ulong check)
    {
        if (screen != _screen)
        {
            _screen = screen;
            _w.Write(RunRecording.TagScreen);
            _w.Write7BitEncodedInt(Math.Max(1, screen.Width));
            _w.Write7BitEncodedInt(Math.Max(1, screen.Height));
            _w.Write(screen.Flags);
        }
        _w.Write(RunRecording.TagFrame);
        _w.Write(delta);
        int changed = 0;
        for (int i = 0; i < row.Length; i++) if (!SameBits(row[i], _previous[i])) changed++;
        _w.Write7BitEncodedInt(changed);
        int last = -1;
        for (int i = 0; i < row.Length; i++)
        {
            if (SameBits(row[i], _previous[i])) continue;
            _w.Write7BitEncodedInt(i - last - 1);
            _w.Write(row[i]);
            _previous[i] = row[i];
            last = i;
        }
        _w.Write7BitEncodedInt(_pendingClock.Count);
        foreach (var t in _pendingClock)
        {
            _w.Write(t.Ticks);
            _w.Write((byte)t.Kind);
        }
        _pendingClock.Clear();
        Frames++;
        if (Frames % CheckEveryFrames == 0)
        {
            _w.Write(RunRecording.TagCheck);
            _w.Write(check);
        }
    }

    /// <summary>True when the next frame written gets a state check.</summary>
    public bool CheckDue => (Frames + 1) % CheckEveryFrames == 0;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Writes the end mark and closes the file; false when the recording could not be written whole (see <see cref="Failure"/>).</summary>
    public bool Finish(string endReason)
    {
        if (_finished) return Failure == null;
        try
        {
            _w.Write(RunRecording.TagEnd);
            _w.Write7BitEncodedInt(Frames);
            _w.Write(endReason);
            _w.Flush();
            _finished = true;
            _w.Dispose();
        }
        catch (IOException e) { Fail(e); }
        return Failure == null;
    }

    private void Fail(IOException e)
    {
        Failure = e.Message;
        _finished = true;
        _pendingClock.Clear();
        // What is on disk reads as cut short; closing may fail the same way.
        try { _w.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>Closes the file without an end mark (the run failed); the file reads as cut short.</summary>
    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        _w.Dispose();
    }
}

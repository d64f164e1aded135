using System.Globalization;
using System.Text;

namespace Hoskra.Tools;

/// <summary>
/// A recorded run, read whole from a file made by <see cref="RunRecordWriter"/>.
/// <para>
/// The file: the magic text "HOSKRA-RUN", a format byte, the game flags (seed, a flag byte,
/// seconds, scene name), the input channels (name and value count each), then one record per
/// tag: the screen (size, pointer captured, click captures; from this frame on), a frame (time step, the input values that changed,
/// the wall-clock reads), a check of the game state after the frame, and an end mark holding the
/// frame count and why the run ended. A file without its end mark is refused as cut short.
/// </para>
/// </summary>
public sealed class RunRecording
{
    public static readonly byte[] Magic = Encoding.ASCII.GetBytes("HOSKRA-RUN");
    public const byte FormatVersion = 2;
    /// <summary>Format 1 kept only the screen size.</summary>
    public const byte OldestFormatVersion = 1;

    internal const byte TagFrame = 1;
    internal const byte TagCheck = 2;
    internal const byte TagScreen = 3;
    internal const byte TagEnd = 0xFF;

    internal const byte FlagInvulnerable = 1;
    internal const byte FlagAutoplay = 2;
    internal const byte FlagHeadless = 4;

    public int Seed { get; private set; }
    public bool Invulnerable { get; private set; }
    /// <summary>Whether the built-in player made the recorded input (the replay never runs it).</summary>
    public bool Autoplay { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>The scene the run started in; null for the game's first scene.</summary>
    public string? Scene { get; private set; }
    /// <summary>The run's --seconds limit (0: none).</summary>
    public float Seconds { get; private set; }
    public string EndReason { get; private set; } = "";
    public IReadOnlyList<(string Name, int Count)> Channels => _channels;
    public IReadOnlyList<RecordedFrame> Frames => _frames;
    /// <summary>Every wall-clock read of the run, in order.</summary>
    public IReadOnlyList<DateTime> ClockReads => _clock;
    /// <summary>Input changes of all frames; a frame's run of them is <see cref="RecordedFrame.ChangeStart"/>..+Count.</summary>
    internal readonly List<(int Index, float Value)> Changes = new();

    private readonly List<(string Name, int Count)> _channels = new();
    private readonly List<RecordedFrame> _frames = new();
    private readonly List<DateTime> _clock = new();

    private RunRecording() { }

    /// <summary>Reads a recording; on failure <paramref name="error"/> says what is wrong with the file.</summary>
    public static RunRecording? Load(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "cannot read the recording " + path + ": " + e.Message;
            return null;
        }
        var r = new RunRecording();
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        string? problem;
        try { problem = r.Read(reader, bytes.Length); }
        catch (EndOfStreamException)
        {
            problem = "is cut short after " + r._frames.Count + " frame(s) (no end mark: was the run killed?)";
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or IOException or DecoderFallbackException)
        {
            problem = "is damaged at byte " + reader.BaseStream.Position + " (" + e.Message + ")";
        }
        if (problem == null) return r;
        error = "the recording " + path + " " + problem;
        return null;
    }

    private string? Read(BinaryReader r, long length)
    {
        if (length < Magic.Length + 1 || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            return "is not a Hoskra run recording";
        byte version = r.ReadByte();
        if (version < OldestFormatVersion || version > FormatVersion)
            return "has format " + version + "; this build plays formats " + OldestFormatVersion + " to " + FormatVersion;

        Seed = r.ReadInt32();
        byte flags = r.ReadByte();
        Invulnerable = (flags & FlagInvulnerable) != 0;
        Autoplay = (flags & FlagAutoplay) != 0;
        Headless = (flags & FlagHeadless) != 0;
        Seconds = r.ReadSingle();
        if (!float.IsFinite(Seconds) || Seconds < 0) throw new FormatException("bad --seconds value");
        string scene = r.ReadString();
        Scene = scene.Length == 0 ? null : scene;

        int channels = r.Read7BitEncodedInt();
        if (channels > 1000) throw new FormatException("too many input channels");
        int width = 0;
        for (int i = 0; i < channels; i++)
        {
            string name = r.ReadString();
            int count = r.Read7BitEncodedInt();
            if (count > 100_000) throw new FormatException("input channel " + name + " is too large");
            _channels.Add((name, count));
            width += count;
        }

        RecordedScreen? screen = null;
        while (true)
        {
            byte tag = r.ReadByte();
            switch (tag)
            {
                case TagScreen:
                {
                    int w = r.Read7BitEncodedInt();
                    int h = r.Read7BitEncodedInt();
                    if (w <= 0 || h <= 0) throw new FormatException("bad screen size");
                    screen = RecordedScreen.FromFile(w, h, version >= 2 ? r.ReadByte() : (byte)0);
                    break;
                }
                case TagFrame:
                {
                    float dt = r.ReadSingle();
                    if (!float.IsFinite(dt) || dt < 0) throw new FormatException("bad time step");
                    int changeStart = Changes.Count;
                    int n = r.Read7BitEncodedInt();
                    int index = -1;
                    for (int i = 0; i < n; i++)
                    {
                        index += 1 + r.Read7BitEncodedInt();
                        if (index >= width) throw new FormatException("input value " + index + " is outside the channels");
                        Changes.Add((index, r.ReadSingle()));
                    }
                    int clockStart = _clock.Count;
                    int reads = r.Read7BitEncodedInt();
                    for (int i = 0; i < reads; i++)
                    {
                        long ticks = r.ReadInt64();
                        byte kind = r.ReadByte();
                        if (kind > (byte)DateTimeKind.Local) throw new FormatException("bad clock kind");
                        _clock.Add(new DateTime(ticks, (DateTimeKind)kind));
                    }
                    _frames.Add(new RecordedFrame(dt, changeStart, n, clockStart, reads, screen));
                    break;
                }
                case TagCheck:
                {
                    if (_frames.Count == 0) throw new FormatException("a check before the first frame");
                    ulong check = r.ReadUInt64();
                    _frames[^1] = _frames[^1] with { Check = check, HasCheck = true };
                    break;
                }
                case TagEnd:
                {
                    int count = r.Read7BitEncodedInt();
                    EndReason = r.ReadString();
                    if (count != _frames.Count)
                        throw new FormatException("the end mark counts " + count + " frames but the file holds " + _frames.Count);
                    return null;
                }
                default:
                    throw new FormatException("unknown record " + tag.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}


namespace Hoskra.Tools;

/// <summary>
/// Plays a recording back: before each frame it fills the input row and the screen size and gives
/// the recorded time step; the game's wall-clock reads get the recorded values in order. After the
/// frame it compares the game state with the recorded check and reports, once, where the run
/// first left the recording.
/// </summary>
public sealed class RunReplay
{
    private readonly RunRecording _rec;
    // The file's input values in its own layout, and where each lands in today's row (-1: nowhere).
    private readonly float[] _fileRow;
    private readonly int[] _toRow;
    private int _clock;
    private bool _clockOverrun;

    public RunRecording Recording => _rec;
    public string Path { get; }
    public int FramesPlayed { get; private set; }
    public bool Done => FramesPlayed >= _rec.Frames.Count;
    /// <summary>The first frame whose state check did not match, or whose wall-clock reads ran out counted from 1 (0: none yet).</summary>
    public int DivergedAtFrame { get; private set; }
    public bool InSync => DivergedAtFrame == 0;
    public int ChecksPassed { get; private set; }

    public RunReplay(RunRecording recording, string path)
    {
        _rec = recording;
        Path = path;
        int width = 0;
        foreach (var c in recording.Channels) width += c.Count;
        _fileRow = new float[width];
        _toRow = new int[width];
        int at = 0;
        foreach (var (name, count) in recording.Channels)
        {
            InputChannel? now = null;
            foreach (var c in InputChannels.All) if (c.Name == name) now = c;
            int target = now != null ? InputChannels.OffsetOf(now) : -1;
            for (int i = 0; i < count; i++) _toRow[at + i] = now != null && i < now.Count ? target + i : -1;
            at += count;
        }
    }

    /// <summary>Sets up the next frame's input and what the game knows of the screen; returns its time step.</summary>
    public float BeginFrame(SnapshotInput input, ScreenInfo screen)
    {
        var f = _rec.Frames[FramesPlayed];
        for (int i = 0; i < f.ChangeCount; i++)
        {
            var (index, value) = _rec.Changes[f.ChangeStart + i];
            _fileRow[index] = value;
        }
        var row = input.Row;
        for (int i = 0; i < _fileRow.Length; i++) if (_toRow[i] >= 0) row[_toRow[i]] = _fileRow[i];
        f.Screen?.ApplyTo(screen);
        return f.Delta;
    }

    /// <summary>The game read the wall clock: the recorded value, or the last one once they run out.</summary>
    public DateTime ReadClock(Action<string> warn)
    {
        var reads = _rec.ClockReads;
        if (_clock < reads.Count) return reads[_clock++];
        if (!_clockOverrun)
        {
            _clockOverrun = true;
            Diverged(warn, "the game read the wall clock more often than in the recording", FramesPlayed + 1);
        }
        return reads.Count > 0 ? reads[^1] : default;
    }

    /// <summary>Ends the frame: compares the state check when the recording has one here.</summary>
    public void EndFrame(Func<ulong> check, Action<string> warn)
    {
        var f = _rec.Frames[FramesPlayed];
        FramesPlayed++;
        if (!f.HasCheck) return;
        if (check() == f.Check) ChecksPassed++;
        else Diverged(warn, "the game state differs from the recorded one", FramesPlayed);
    }

    /// <param name="frame">The frame, counted from 1.</param>
    private void Diverged(Action<string> warn, string what, int frame)
    {
        if (DivergedAtFrame != 0) return;
        DivergedAtFrame = frame;
        warn("replay: " + what + " at frame " + DivergedAtFrame + "; from here on the run is not the recorded one");
    }
}

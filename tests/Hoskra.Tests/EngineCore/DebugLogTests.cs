/*
 * Exercises DebugLog against real files in a temporary folder: keeping the previous run's log, a
 * second logger on the same path, a writer that fails, and many threads at once. xUnit makes a new
 * instance of the class for each test case, so the constructor creates a fresh folder and Dispose
 * removes it. Log files are read back through ReadShared, since some are checked while a logger
 * still holds them.
 */
using System.Text;
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public sealed class DebugLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hoskra-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "hoskra.log");

    public DebugLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException while deleting leaves the folder behind rather than failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ReadShared(string path)
    {
        // The logger may still have the file open for writing, so this side must allow writers; a
        // stricter share mode would fail where sharing is enforced.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_log_beside_its_own()
    {
        foreach (var run in new[] { "run one", "run two", "run three" })
        {
            // The using disposes the log at the end of each pass, so the next run finds the path
            // free and can move the old file to ".1".
            using var log = new DebugLog();
            log.OpenFile(LogPath);
            log.Log(run);
        }
        Assert.Equal("[info] run three\n", ReadShared(LogPath));
        Assert.Equal("[info] run two\n", ReadShared(LogPath + ".1"));
        // One older log is kept: when "run three" opens, "run two" takes the ".1" name and "run
        // one" is gone.
        Assert.False(File.Exists(LogPath + ".2"));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_logs_beside_the_first_without_touching_it()
    {
        using var first = new DebugLog();
        first.OpenFile(LogPath);
        first.Log("first, before");
        using (var second = new DebugLog())
        {
            second.OpenFile(LogPath);
            Assert.Equal(Path.Combine(_dir, "hoskra-2.log"), second.FilePath);
            second.Log("second");
        }
        first.Log("first, after");
        Assert.Equal(LogPath, first.FilePath);
        Assert.Equal("[info] first, before\n[info] first, after\n", ReadShared(LogPath));
        Assert.Equal("[info] second\n", ReadShared(Path.Combine(_dir, "hoskra-2.log")));
        // The second logger must not move aside a file that the first is still writing to.
        Assert.False(File.Exists(LogPath + ".1"));

        // Once the first copy is gone its slot is free again, and its log becomes the previous one.
        first.Dispose();
        using var third = new DebugLog();
        third.OpenFile(LogPath);
        Assert.Equal(LogPath, third.FilePath);
        Assert.Contains("first, after", ReadShared(LogPath + ".1"));
    }

    private sealed class FailingWriter : TextWriter
    {
        public int Attempts;
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        // A line goes out as its level mark and then its text: either counts as the line's attempt.
        public override void Write(string? value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_log_file_that_fails_is_dropped_with_one_line_on_stderr_and_the_lines_stay_in_memory()
    {
        var stderr = new StringWriter();
        var failing = new FailingWriter();
        var log = new DebugLog { ErrorOutput = stderr };
        log.AttachWriter(failing, "/full/hoskra.log");
        log.LogFault("settings store: writing Coins failed (database or disk is full)");
        log.Log("after");
        log.LogWarning("again");
        log.Dispose();

        // The first write throws and the writer is dropped, so the two later lines make no attempt
        // on it, yet all three lines stay in Entries.
        Assert.Equal(1, failing.Attempts);
        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(1, log.FaultCount);
        string said = stderr.ToString();
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the log file /full/hoskra.log is failing (No space left on device)", said);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept_and_counted()
    {
        const int threads = 8, lines = 3000;
        // The capacity is twice the 24,000 lines written, so no entry has to give way for lack of
        // room and the exact counts below hold.
        var log = new DebugLog(capacity: threads * lines * 2);
        log.OpenFile(LogPath);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < lines; i++)
            {
                if (i % 3 == 0) log.LogError("t" + t + " " + i); else log.Log("t" + t + " " + i);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The game thread keeps reading while the others write.
        while (workers.Any(w => w.IsAlive)) _ = log.Entries.Count + log.Count("t0 0");
        workers.ForEach(w => w.Join());
        log.Dispose();

        Assert.Equal(threads * lines, log.Entries.Count);
        // In each thread i % 3 is 0 for 1000 of the 3000 values, so 8 threads log 8000 errors.
        Assert.Equal(threads * lines / 3, log.ErrorCount);
        Assert.Equal(0, log.FaultCount);
        var fileLines = ReadShared(LogPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * lines, fileLines.Length);
        // Text of two threads mixed within one line would break this pattern even if the line
        // count came out right.
        Assert.All(fileLines, l => Assert.Matches(@"^\[(info|error)\] t\d \d+$", l));
    }
}

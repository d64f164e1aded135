namespace Hoskra.Tests.Shell;

/// <summary>An engine with an empty scene, stepped like the game loop; waits for outside work in real time.</summary>
internal static class ShellRig
{
    public static Hoskra.Platform.Engine NewEngine() => Tests.EngineCore.EngineFixture.NewEngine();

    /// <summary>Steps frames until the condition holds; a loaded machine gets 20 real seconds.</summary>
    public static void StepUntil(Hoskra.Platform.Engine engine, Func<bool> condition, float frame = 1 / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            Thread.Sleep(1);
            engine.Step(frame);
        }
    }

    public static void StepFrames(Hoskra.Platform.Engine engine, int frames, float frame = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) engine.Step(frame);
    }

    public static string LogText(Hoskra.Platform.Engine engine) => string.Join("\n", engine.Log.Entries.Select(e => e.Text));
}

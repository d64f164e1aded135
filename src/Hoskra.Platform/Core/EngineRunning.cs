namespace Hoskra.Platform;

/// <summary>Helpers to run an engine at a fixed frame rate (the headless runner and tests).</summary>
public static class EngineRunning
{
    public const float FrameSeconds = 1f / 60f;

    public static void StepFrames(this Engine engine, int frames, float frameSeconds = FrameSeconds)
    {
        for (int i = 0; i < frames; i++) engine.Step(frameSeconds);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public static void StepSeconds(this Engine engine, float seconds, float frameSeconds = FrameSeconds)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        engine.StepFrames(frames, frameSeconds);
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public static Engine LoadScene(this Engine engine, string name, Action<Engine> build)
    {
        engine.Scenes.Register(name, build);
        engine.Scenes.LoadNow(name);
        return engine;
    }
}

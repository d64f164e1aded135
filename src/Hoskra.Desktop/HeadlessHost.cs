using System.Diagnostics;

namespace Hoskra.Desktop;

/// <summary>
/// The loop without a window: fixed 1/60 s frames as fast as the machine allows. It makes no raylib
/// call at all, so it runs on machines without a display or sound card.
/// </summary>
public static class HeadlessHost
{
    public static void Run(GameSession session)
    {
        // Play here runs faster than real time, so it would reach the first zombie while the game's
        // code is still being compiled on the side: the compiling finishes first, as part of the load.
        CodeWarmUp.WaitUntilDone(TimeSpan.FromSeconds(60));
        session.StartGame();
        var engine = session.Engine;
        while (!session.ShouldQuit())
        {
            float dt = session.BeforeStep(GameSession.HeadlessFrameSeconds);
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            session.AfterFrame(t1 - t0, t1 - t0);
        }
    }
}

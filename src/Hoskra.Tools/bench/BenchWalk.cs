using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The fixed walk of --bench: a timed table of held keys and mouse movement fed through a scripted
/// input source, so every run (same seed) takes the same route and sees the same trees. It starts
/// from the player's start point and loops through the forest with wide view sweeps, which is where
/// the drawing is dearest. The fight of <see cref="BenchFight"/> follows, where it stands.
/// </summary>
public sealed class BenchWalk
{
    /// <summary>One leg of the walk: keys held and mouse pixels per frame for a span of game time.</summary>
    public readonly record struct Leg(float Seconds, Key Move, Key Strafe, float MouseX, float MouseY);

    /// <summary>Seconds of standing still before measuring starts (loading, first-use costs).</summary>
    public const float WarmUpSeconds = 2f;

    /// <summary>The route. Edit here to change it; the total is the measured span.</summary>
    public static readonly Leg[] Route =
    {
        new(5.0f, Key.W, Key.None, 0f, 0f),      // straight in from the start point
        new(3.0f, Key.W, Key.None, 4f, 0f),      // curve right, into the trees
        new(3.0f, Key.W, Key.A, -3f, 0f),        // forward-left while turning back
        new(2.5f, Key.None, Key.None, 12f, 0f),  // stand and sweep the view round
        new(1.5f, Key.None, Key.None, 0f, -4f),  // look down at the ground...
        new(1.5f, Key.None, Key.None, 0f, 4f),   // ...and back up
        new(4.0f, Key.W, Key.D, 2f, 0f),         // forward-right through the thick of it
        new(2.0f, Key.S, Key.None, -6f, 0f),     // back up, turning
        new(2.5f, Key.W, Key.None, -2f, 0f),     // and on again
    };

    public static float RouteSeconds
    {
        get { float t = 0; foreach (var l in Route) t += l.Seconds; return t; }
    }

    /// <summary>The measured span: the route, then the fight.</summary>
    public static float MeasuredSeconds => RouteSeconds + BenchFight.Seconds;

    /// <summary>Warm-up, route and fight: the game time the bench runs for.</summary>
    public static float TotalSeconds => WarmUpSeconds + MeasuredSeconds;

    /// <summary>Game time at which the fight begins.</summary>
    public static float FightStartsAt => WarmUpSeconds + RouteSeconds;

    /// <summary>The frame starting at this game time belongs to the fight.</summary>
    public static bool InFight(double gameTime) => gameTime >= FightStartsAt - 1e-4;

    private readonly ScriptedInput _input;
    private readonly BenchFight _fight;
    private Key _heldMove, _heldStrafe;

    public BenchWalk(ScriptedInput input)
    {
        _input = input;
        _fight = new BenchFight(input);
    }

    /// <summary>True once the route is walked to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Sets the input for the frame about to run, from the game time at its start.</summary>
    public void Drive(double gameTime)
    {
        double t = gameTime - WarmUpSeconds;
        if (t < 0) { Hold(Key.None, Key.None); return; }
        for (int i = 0; i < Route.Length; i++)
        {
            var leg = Route[i];
            if (t < leg.Seconds)
            {
                Hold(leg.Move, leg.Strafe);
                if (leg.MouseX != 0 || leg.MouseY != 0) _input.MoveMouse(new Vector2(leg.MouseX, leg.MouseY));
                return;
            }
            t -= leg.Seconds;
        }
        Hold(Key.None, Key.None);
        _fight.Drive(t);
    }

    /// <summary>Called after each frame with the game time it ended at.</summary>
    public void CheckFinished(double gameTime)
    {
        if (gameTime - WarmUpSeconds >= MeasuredSeconds - 1e-4) { Finished = true; _fight.Release(); }
    }

    private void Hold(Key move, Key strafe)
    {
        if (_heldMove != move) { if (_heldMove != Key.None) _input.Release(_heldMove); _heldMove = move; }
        if (_heldStrafe != strafe) { if (_heldStrafe != Key.None) _input.Release(_heldStrafe); _heldStrafe = strafe; }
        if (move != Key.None) _input.Hold(move);
        if (strafe != Key.None) _input.Hold(strafe);
    }
}

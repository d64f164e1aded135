namespace Hoskra.Tools;

/// <summary>
/// The fight at the end of the bench walk, a timed table like the walk: a stick of dynamite thrown
/// into the zombies gathered in front, then every firearm of the cycle taken up with its number
/// key, fired and reloaded, and last the hatchet swung. Only the keys and the mouse button a
/// player uses; the view stays where the walk left it, on the group.
/// </summary>
public sealed class BenchFight
{
    public enum Act { Wait, Select, Fire, Reload, Throw }

    /// <summary>One step: what is held for a span of game time; <see cref="Weapon"/> is the cycle entry a Select takes up.</summary>
    public readonly record struct Step(float Seconds, Act Act, int Weapon = -1);

    /// <summary>Cycle entries: 0 the hatchet, 1 double barrel, 2 sawn-offs, 3 revolvers, 4 pump rifle, 5 long rifle.</summary>
    public static readonly Step[] Script =
    {
        new(0.5f, Act.Wait),
        new(0.15f, Act.Throw),          // the dynamite, into the group
        new(2.9f, Act.Wait),            // throw, fuse and blast
        new(0.1f, Act.Select, 1), new(0.7f, Act.Wait), new(1.3f, Act.Fire), new(0.15f, Act.Reload), new(2.2f, Act.Wait),
        new(0.1f, Act.Select, 2), new(0.7f, Act.Wait), new(1.6f, Act.Fire), new(0.15f, Act.Reload), new(2.5f, Act.Wait),
        new(0.1f, Act.Select, 3), new(0.7f, Act.Wait), new(1.5f, Act.Fire), new(0.15f, Act.Reload), new(2.4f, Act.Wait),
        new(0.1f, Act.Select, 4), new(0.7f, Act.Wait), new(1.6f, Act.Fire), new(0.15f, Act.Reload), new(2.6f, Act.Wait),
        new(0.1f, Act.Select, 5), new(0.7f, Act.Wait), new(0.6f, Act.Fire), new(0.15f, Act.Reload), new(1.9f, Act.Wait),
        new(0.1f, Act.Select, 0), new(0.6f, Act.Wait), new(1.4f, Act.Fire), new(0.3f, Act.Wait),
    };

    public static float Seconds
    {
        get { float t = 0; foreach (var s in Script) t += s.Seconds; return t; }
    }

    private static readonly Key[] Numbers = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    private readonly ScriptedInput _input;

    public BenchFight(ScriptedInput input) => _input = input;

    /// <summary>The step at this many seconds into the fight; the last one past its end.</summary>
    public static Step At(double t)
    {
        for (int i = 0; i < Script.Length; i++)
        {
            if (t < Script[i].Seconds) return Script[i];
            t -= Script[i].Seconds;
        }
        return new Step(0f, Act.Wait);
    }

    /// <summary>Sets the input for the frame about to run, <paramref name="t"/> seconds into the fight.</summary>
    public void Drive(double t)
    {
        var step = At(t);
        for (int k = 0; k < Numbers.Length; k++) _input.Set(Numbers[k], step.Act == Act.Select && step.Weapon == k);
        if (step.Act == Act.Fire) _input.Hold(MouseButton.Left); else _input.Release(MouseButton.Left);
        _input.Set(Key.R, step.Act == Act.Reload);
        _input.Set(Key.G, step.Act == Act.Throw);
    }

    /// <summary>Lets go of every key it uses.</summary>
    public void Release() => Drive(double.MaxValue);
}

namespace Hoskra.Game;

/// <summary>
/// The objective stage stored under "ObjectivesCompleted", 0 to 5. Every write goes through
/// <see cref="Set(Engine, int)"/>, which keeps it in range and records it for the run's status report.
/// </summary>
public static class ObjectiveStage
{
    public const int Min = 0;
    public const int Max = 5;

    private sealed class Record
    {
        public readonly List<int> Values = new();
    }

    /// <summary>The stored stage (0 when absent); a damaged value outside 0..5 is used as the nearest end.</summary>
    public static int Get(Engine engine) =>
        StoredValueCheck.InRange(engine, PrefKeys.ObjectivesCompleted, engine.Store.GetInt(PrefKeys.ObjectivesCompleted), Min, Max);

    public static int Value => Get(Engine.Current);

    public static bool IsStored(Engine engine) => engine.Store.HasKey(PrefKeys.ObjectivesCompleted);

    /// <summary>Stores the stage, clamped to 0..5, and records the value.</summary>
    public static void Set(Engine engine, int stage)
    {
        if (stage < Min || stage > Max)
        {
            engine.Log.LogWarning("objective stage out of range, clamped: " + stage);
            stage = Math.Clamp(stage, Min, Max);
        }
        engine.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
        History(engine).Add(stage);
    }

    public static void Set(int stage) => Set(Engine.Current, stage);

    /// <summary>Every value stored during this run, in order.</summary>
    public static List<int> History(Engine engine)
    {
        var r = engine.GetService<Record>();
        if (r == null) { r = new Record(); engine.SetService(r); }
        return r.Values;
    }
}

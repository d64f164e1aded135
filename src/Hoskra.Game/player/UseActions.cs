namespace Hoskra.Game;

/// <summary>
/// The player's table of use actions by object name. The components that own a kind of usable
/// thing add its row when they start; the use step runs the row of the thing under the ray.
/// A usable name without a row is reported once, unless the thing is a framework pick-up, which
/// the generic pick-up handles on its own.
/// </summary>
public sealed class UseActions
{
    private readonly Dictionary<string, UseAction> _rows = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the row for a name.</summary>
    public void Register(string name, UseAction action) => _rows[name] = action;

    public bool Has(string name) => _rows.ContainsKey(name);

    /// <summary>Adds a row to the table of the scene's player; nothing when there is no player.</summary>
    public static void Register(Engine engine, string name, UseAction action)
        => engine.FindObjectOfType<FPSPlayer>(includeInactive: true)?.UseActions.Register(name, action);

    /// <summary>Runs the row for the target's name; false ends the use step.</summary>
    public bool Run(FPSPlayer player, SceneObject target, bool fires)
    {
        if (_rows.TryGetValue(target.Name, out var action)) return action(player, target, fires);
        if (!_reported.Contains(target.Name) && target.GetComponent<PickUp>() == null)
        {
            _reported.Add(target.Name);
            player.Log.LogWarning("use: nothing to do with \"" + target.Name + "\"");
        }
        return true;
    }
}

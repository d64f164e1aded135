namespace Hoskra.Game;

/// <summary>
/// The accessibility outline: with the option on, everything the player can use now (papers,
/// chests, the key, the doors, the windows, pick-ups: whatever is tagged "Usable") is marked for
/// the renderer's contrast outline; a thing stops being marked the moment it stops being usable.
/// A window's use box has no drawing of its own, so its shutters carry the outline. The things
/// are looked up when the option turns on and every few seconds after (things appear in play);
/// between looks a frame only compares flags.
/// </summary>
public sealed class ContrastOutline : Component
{
    public const string UsableTag = "Usable";
    /// <summary>Every name the use step acts on; each may be tagged usable later in the run.</summary>
    public static readonly string[] UsableNames = { "Chest", "Key", "Paper", "Door", "Last Door", "Window" };
    public const double LookAgainSeconds = 2.0;

    private readonly List<SceneObject> _things = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _found = new();
    private bool _on;
    private double _nextLook;

    /// <summary>The renderers marked now (for the status and tests).</summary>
    public int MarkedCount
    {
        get
        {
            int n = 0;
            foreach (var r in _renderers) if (r.Outlined) n++;
            return n;
        }
    }

    public override void OnDisable() => Unmark();

    public override void Update()
    {
        bool on = GameSettings.Of(Engine).On(GameSettings.Outline);
        if (on != _on)
        {
            _on = on;
            if (!on) Unmark();
            _nextLook = 0;
        }
        if (!on) return;
        if (Engine.Time.UnscaledTime >= _nextLook)
        {
            _nextLook = Engine.Time.UnscaledTime + LookAgainSeconds;
            LookForThings();
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var thing = _things[i];
            _renderers[i].Outlined = !thing.IsDestroyed && thing.ActiveInHierarchy && thing.Tag == UsableTag;
        }
    }

    private void Unmark()
    {
        foreach (var r in _renderers) if (!r.IsDestroyed) r.Outlined = false;
    }

    // The drawings of a thing and its parts; its objective marker is not part of it.
    private void Collect(SceneObject o)
    {
        if (o.Name == "Indicator") return;
        var r = o.GetComponent<MeshRenderer>();
        if (r != null) _found.Add(r);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject);
    }

    private void LookForThings()
    {
        Unmark();
        _things.Clear();
        _renderers.Clear();
        foreach (var o in Engine.AllObjects(true))
        {
            if (o.Tag != UsableTag && Array.IndexOf(UsableNames, o.Name) < 0) continue;
            _found.Clear();
            Collect(o);
            // A use box without a drawing of its own (a window's opening) lends the outline to the parts beside it.
            if (_found.Count == 0 && o.Transform.Parent is { } parent)
                foreach (var sibling in parent.Children)
                    if (!ReferenceEquals(sibling.SceneObject, o)) Collect(sibling.SceneObject);
            foreach (var r in _found)
            {
                _things.Add(o);
                _renderers.Add(r);
            }
        }
    }
}

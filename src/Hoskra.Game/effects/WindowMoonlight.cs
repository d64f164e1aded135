namespace Hoskra.Game;

/// <summary>
/// The moonlight of one window (its renderer on this object) dims as the window's shutters close
/// and comes back as they open, over the time the shutters take to swing.
/// </summary>
public sealed class WindowMoonlight : Component
{
    /// <summary>The window's index, as the house numbers them (its object is "HouseWindow" and the index).</summary>
    public int WindowIndex;

    private Animator? _shutters;
    private MeshRenderer? _renderer;
    private float _open = 1f;

    /// <summary>How much of the light falls in now, from 0 (shut) to 1 (open).</summary>
    public float Open => _open;

    public override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _shutters = Engine.Find(WindowName(WindowIndex))?.GetComponent<Animator>();
    }

    public static string WindowName(int index) => "HouseWindow" + index;

    public override void Update()
    {
        if (_renderer == null) return;
        float target = _shutters != null && _shutters.GetBool("Close") ? 0f : 1f;
        float step = Time.DeltaTime / SiegeLayout.ShutterSwingSeconds;
        float open = target > _open ? MathF.Min(target, _open + step) : MathF.Max(target, _open - step);
        if (open == _open && _renderer.Enabled == open > 0f) return;
        _open = open;
        _renderer.Enabled = open > 0f;
        _renderer.Material.Color = new Color(open, open, open);
    }
}

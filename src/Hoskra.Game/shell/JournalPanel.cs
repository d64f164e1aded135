using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hoskra.Game;

/// <summary>
/// The journal, opened from the pause panel: the task, the papers found, and in the window phase
/// a map of the house with every window's state (open, closed, re-opened) and how long it has
/// been open. It sits on the HUD (always active) and each frame only notes windows opening and
/// closing (no garbage); the journal's text is written when it opens.
/// </summary>
public sealed class JournalPanel : Component
{
    public UIText? Body;
    public UIText? TaskLine;
    /// <summary>One square per window on the house map, with its label.</summary>
    public UIImage?[] Marks = Array.Empty<UIImage?>();
    public UIText?[] MarkLabels = Array.Empty<UIText?>();
    public SceneObject? MapRoot;
    /// <summary>The journal's dialogue.</summary>
    public SceneObject? Dialog;
    /// <summary>Half the map's size in reference pixels.</summary>
    public Vector2 MapHalf = new(200, 90);

    public static readonly Color OpenColor = new(0.85f, 0.2f, 0.15f, 1f);
    public static readonly Color ClosedColor = new(0.35f, 0.7f, 0.4f, 1f);
    public static readonly Color ReopenedColor = new(1f, 0.65f, 0.2f, 1f);

    private WindowManager? _manager;
    private readonly bool[] _closed = new bool[9];
    private readonly bool[] _everClosed = new bool[9];
    private readonly bool[] _reopened = new bool[9];
    private readonly float[] _openedAt = new float[9];
    private bool _seen;
    private Animator?[] _anims = Array.Empty<Animator?>();

    public override void Start()
    {
        // The house is built with the scene: its windows are there from the start, if at all.
        _manager = Engine.FindObjectOfType<WindowManager>(true);
        if (_manager == null) return;
        _anims = new Animator?[Math.Min(_manager.Windows.Length, _closed.Length)];
        for (int i = 0; i < _anims.Length; i++) _anims[i] = _manager.Windows[i]?.GetComponent<Animator>();
    }

    public override void Update() => Watch(Time.TimeF);

    /// <summary>Watches the house's windows; runs even while the journal is hidden.</summary>
    public void Watch(float now)
    {
        if (_manager == null) return;
        for (int i = 0; i < _anims.Length; i++)
        {
            var anim = _anims[i];
            bool closed = anim != null && anim.GetBool("Close");
            if (!_seen) { _closed[i] = closed; _openedAt[i] = now; continue; }
            if (closed == _closed[i]) continue;
            _closed[i] = closed;
            if (closed) _everClosed[i] = true;
            else { _openedAt[i] = now; _reopened[i] = _everClosed[i]; }
        }
        _seen = true;
    }

    /// <summary>The state of one window now: "open 12 s", "closed", "re-opened 5 s".</summary>
    public string State(int i, float now)
    {
        if (_closed[i]) return "closed";
        string secs = ((int)MathF.Max(0f, now - _openedAt[i])).ToString(CultureInfo.InvariantCulture) + " s";
        return (_reopened[i] ? "re-opened " : "open ") + secs;
    }

    public void Open()
    {
        float now = Time.TimeF;
        Watch(now);
        PlaceMarks();
        Dialog?.SetActive(true);
        if (TaskLine != null) TaskLine.Text = "Task: " + (GameManager.instance?.TaskText?.Text ?? "");
        int stage = ObjectiveStage.Get(Engine);
        var sb = new StringBuilder();
        sb.Append("Papers found: ").Append(stage >= 1 ? 8 : paper.paperCount).Append(" of 8");
        if (stage >= 2) sb.Append("\nThe key: found");
        bool house = stage >= 3 && _manager != null;
        MapRoot?.SetActive(house);
        if (house)
        {
            int open = 0;
            for (int i = 0; i < Marks.Length; i++)
            {
                if (!_closed[i]) open++;
                if (Marks[i] != null) Marks[i]!.Color = _closed[i] ? ClosedColor : _reopened[i] ? ReopenedColor : OpenColor;
                if (MarkLabels[i] != null) MarkLabels[i]!.Text = (i + 1).ToString(CultureInfo.InvariantCulture) + ": " + State(i, now);
            }
            sb.Append("\nWindows open: ").Append(open).Append(" of ").Append(Marks.Length);
        }
        if (Body != null) Body.Text = sb.ToString();
    }

    public void Close() => Dialog?.SetActive(false);

    private void PlaceMarks()
    {
        if (_manager == null) return;
        var w = _manager.Windows;
        var pos = new Vector3[Math.Min(w.Length, Marks.Length)];
        for (int i = 0; i < pos.Length; i++) pos[i] = w[i] != null ? w[i].Transform.Position : Vector3.Zero;
        for (int i = 0; i < pos.Length; i++)
        {
            var m = MapPlace(pos, i);
            if (Marks[i] != null) Marks[i]!.AnchoredPosition = new Vector2((m.X * 2f - 1f) * MapHalf.X, (m.Y * 2f - 1f) * MapHalf.Y);
        }
    }

    /// <summary>Where window <paramref name="i"/> sits on the map (0 to 1 across the house's ground plan).</summary>
    public static Vector2 MapPlace(Vector3[] windows, int i)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in windows) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        float w = MathF.Max(1e-3f, maxX - minX), d = MathF.Max(1e-3f, maxZ - minZ);
        return new Vector2((windows[i].X - minX) / w, (windows[i].Z - minZ) / d);
    }
}

/*
 * Keeps one entry per AddIndicator call, each with its own root object holding an arrow image and
 * a marker image. AddIndicator builds the entry and places it; LateUpdate then drops entries whose
 * target is destroyed and passes the others to Place. Place projects the target through the main
 * camera and leaves the marker, the arrow or neither active, never both. Styles are looked up by
 * index at each placement, so a change to the list shows on the next frame.
 */
using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The off-screen target indicator: for every registered target, an arrow at the screen edge that
/// points towards it while it is off screen, and its style's sprite over it while it is on screen.
/// It draws with on-screen images of its own canvas, placed each LateUpdate without allocating.
/// </summary>
public sealed class OffScreenIndicator : Component
{
    public List<IndicatorStyle> indicators = new();
    /// <summary>Distance of the arrows from the screen edge, in reference pixels.</summary>
    public float edgeMargin = 44f;
    /// <summary>
    /// Read only when the canvas is created; a later change does not reach an existing canvas.
    /// </summary>
    public int sortOrder = 5;

    private sealed class Entry
    {
        public Transform Target = null!;
        public int Style;
        public SceneObject Root = null!;
        public UIImage Arrow = null!;
        public UIImage Marker = null!;
    }

    private readonly List<Entry> _entries = new();
    private SceneObject? _canvas;

    public int Count => _entries.Count;

    public bool IsRegistered(Transform target)
    {
        foreach (var e in _entries) if (e.Target == target) return true;
        return false;
    }

    /// <summary>What is drawn for a target now: 0 nothing, 1 the on-screen sprite, 2 the edge arrow.</summary>
    public int DrawState(Transform target)
    {
        // Reads back what the last Place left active. A target registered twice is answered by its
        // first entry.
        foreach (var e in _entries)
            if (e.Target == target) return e.Marker.SceneObject.ActiveSelf ? 1 : e.Arrow.SceneObject.ActiveSelf ? 2 : 0;
        return 0;
    }

    private SceneObject CanvasObject()
    {
        // Built on first use, and built again if the earlier canvas object has been destroyed.
        if (_canvas != null && SceneObject.IsAlive(_canvas)) return _canvas;
        _canvas = Engine.CreateObject("IndicatorCanvas", Transform);
        _canvas.AddComponent(new Canvas { SortOrder = sortOrder });
        var r = _canvas.AddComponent<UIRect>();
        r.Stretch();
        r.RaycastTarget = false;
        return _canvas;
    }

    /// <summary>
    /// Does not look for an existing entry, so adding a target twice draws it twice; IsRegistered
    /// lets a caller check first.
    /// </summary>
    public void AddIndicator(Transform target, int indicatorId)
    {
        if (target == null) return;
        // A bad id falls back to style 0. With an empty style list even that is missing, and Place
        // keeps both images hidden until a style is added.
        if (indicatorId < 0 || indicatorId >= indicators.Count)
        {
            Log.LogWarning("indicator style out of range: " + indicatorId);
            indicatorId = 0;
        }
        var root = Engine.CreateObject("Indicator " + target.Name, CanvasObject().Transform);
        var rr = root.AddComponent<UIRect>();
        rr.Stretch();
        rr.RaycastTarget = false;
        var e = new Entry { Target = target, Style = indicatorId, Root = root };
        e.Arrow = MakeImage(root, "Arrow");
        e.Marker = MakeImage(root, "Marker");
        _entries.Add(e);
        Place(e, Camera.FindMain(Engine));
    }

    private UIImage MakeImage(SceneObject parent, string name)
    {
        var o = Engine.CreateObject(name, parent.Transform);
        var img = o.AddComponent<UIImage>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        // Starts hidden so nothing shows before Place has chosen an image and given it a position.
        o.SetActive(false);
        return img;
    }

    public void RemoveIndicator(Transform target)
    {
        // Runs backwards so RemoveAt does not shift entries still to be visited, and goes on after
        // a match so duplicates go too.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Target != target) continue;
            Engine.Destroy(_entries[i].Root);
            _entries.RemoveAt(i);
        }
    }

    public override void LateUpdate()
    {
        var cam = Camera.FindMain(Engine);
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // Must come before Place, which reads the target's position.
            if (e.Target.SceneObject.IsDestroyed)
            {
                Engine.Destroy(e.Root);
                _entries.RemoveAt(i);
                continue;
            }
            Place(e, cam);
        }
    }

    private void Place(Entry e, Camera? cam)
    {
        var style = e.Style < indicators.Count ? indicators[e.Style] : null;
        if (cam == null || style == null || !e.Target.SceneObject.ActiveInHierarchy)
        {
            Show(e.Arrow, false); Show(e.Marker, false);
            return;
        }
        // X and Y are fractions of the view, 0 to 1 inside it; Z is positive only in front of the
        // camera.
        var v = cam.WorldToViewportPoint(e.Target.Position);
        bool onScreen = v.Z > 0 && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
        if (onScreen)
        {
            Show(e.Arrow, false);
            bool show = style.showOnScreen && style.onScreenSprite != null;
            Show(e.Marker, show);
            if (!show) return;
            e.Marker.Sprite = style.onScreenSprite;
            e.Marker.Color = style.color;
            e.Marker.SetAnchors(new Vector2(v.X, v.Y), new Vector2(v.X, v.Y));
            e.Marker.AnchoredPosition = Vector2.Zero;
            e.Marker.SizeDelta = new Vector2(style.onScreenSize, style.onScreenSize);
            return;
        }
        Show(e.Marker, false);
        bool showArrow = style.showOffScreen && style.arrowSprites.Length > 0;
        Show(e.Arrow, showArrow);
        if (!showArrow) return;
        // Direction from the screen centre, in screen proportions; behind the camera it flips.
        float aspect = cam.Aspect;
        float dx = (v.X - 0.5f) * aspect, dy = v.Y - 0.5f;
        if (v.Z <= 0) { dx = -dx; dy = -dy; }
        // A target straight behind the camera gives no direction, so the arrow points down.
        if (MathF.Abs(dx) < 1e-5f && MathF.Abs(dy) < 1e-5f) dy = -1f;
        // X was multiplied by the aspect, so both axes are in screen heights and one margin value
        // serves both.
        float mx = edgeMargin / UIRect.ReferenceHeight;
        float halfW = 0.5f * aspect - mx, halfH = 0.5f - mx;
        // Scales the direction until it meets the nearer edge of the inset rectangle. With aspect
        // 2, margin 0.05 and a target at (1.5, 0.75), the direction is (2, 0.25), k is min(0.475,
        // 1.8) = 0.475 and the anchor is about (0.975, 0.619).
        float k = MathF.Min(halfW / MathF.Max(MathF.Abs(dx), 1e-5f), halfH / MathF.Max(MathF.Abs(dy), 1e-5f));
        float ex = dx * k, ey = dy * k;
        var anchor = new Vector2(0.5f + ex / aspect, 0.5f + ey);
        float angle = MathF.Atan2(dy, dx);
        if (angle < 0) angle += MathF.Tau;
        // Rounds to the nearest frame; the modulo wraps the last half step back to 0. With 16
        // frames, 90 degrees gives 4, and 350 degrees gives 15.56, rounded to 16, then 0.
        int frame = (int)MathF.Round(angle / MathF.Tau * style.arrowSprites.Length) % style.arrowSprites.Length;
        e.Arrow.Sprite = style.arrowSprites[frame];
        e.Arrow.Color = style.color;
        e.Arrow.SetAnchors(anchor, anchor);
        e.Arrow.AnchoredPosition = Vector2.Zero;
        e.Arrow.SizeDelta = new Vector2(style.arrowSize, style.arrowSize);
    }

    private static void Show(UIImage img, bool on)
    {
        // Place runs every frame, so SetActive is called only on a real change.
        if (img.SceneObject.ActiveSelf != on) img.SceneObject.SetActive(on);
    }
}

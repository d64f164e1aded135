using System.Numerics;

namespace Hoskra.Platform;

/// <summary>A rectangle in screen pixels, origin at the bottom left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// An on-screen rectangle placed by anchors in its parent's rectangle (0,0 bottom left, 1,1 top
/// right), a pivot, a position offset and a size, in reference pixels of a 1280x720 screen scaled to
/// the window's height. Objects without a rectangle pass their parent's through.
/// </summary>
public class UIRect : Component
{
    public const float ReferenceHeight = 720f;

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Receives pointer clicks (for buttons, and to block clicks behind it).</summary>
    public bool RaycastTarget = true;
    /// <summary>Slot for the desktop program's cached layout of this control (text lines, widths).</summary>
    public object? RenderTag { get; set; }

    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }
    /// <summary>Stretches over the parent's whole rectangle.</summary>
    public void Stretch() { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero; }

    public float ScaleFactor => Engine.Screen.Height / ReferenceHeight;

    /// <summary>The rectangle in window pixels, bottom-left origin.</summary>
    public ScreenRect GetScreenRect()
    {
        var parent = ParentRect();
        float k = ScaleFactor;
        var amin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var amax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = SizeDelta * k;
        var pos = AnchoredPosition * k;
        var min = amin + pos - size * Pivot;
        var max = amax + pos + size * (Vector2.One - Pivot);
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private ScreenRect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<UIRect>();
            if (r != null) return r.GetScreenRect();
        }
        return new ScreenRect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
    }
}

/// <summary>Root of an on-screen layer; higher sort order draws on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    public override void OnEnable() => Engine.Render.Registry.Add(this);
    public override void OnDisable() => Engine.Render.Registry.Remove(this);
}

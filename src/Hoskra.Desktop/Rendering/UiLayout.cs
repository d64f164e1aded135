using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The window-free part of drawing on-screen controls: canvas order, tree order, rectangle
/// conversion and pointer hit tests. Kept apart from raylib so it is tested headless.
/// </summary>
public static class UiLayout
{
    /// <summary>A bottom-left-origin rectangle as raylib's top-left-origin one (x, y, width, height).</summary>
    public static Vector4 ToTopLeft(ScreenRect r, float screenHeight) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>The enabled canvases by sort order; equal orders keep the order they were enabled in.</summary>
    public static void SortCanvases(List<Canvas> source, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>
    /// The controls of every canvas in drawing order (canvases by sort order, then tree order,
    /// active objects only). A canvas nested in another draws in its own turn.
    /// </summary>
    public static void CollectDrawOrder(List<Canvas> sortedCanvases, List<UIRect> into)
    {
        into.Clear();
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var c = sortedCanvases[i];
            Collect(c.SceneObject, c, into);
        }
    }

    private static void Collect(SceneObject o, Canvas root, List<UIRect> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Canvas other && !ReferenceEquals(other, root)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIRect r && r.Enabled) into.Add(r);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, root, into);
    }

    /// <summary>Whether the control stops a pointer: a visible image or text marked as a target.</summary>
    public static bool Blocks(UIRect r) => r.RaycastTarget && r switch
    {
        UIImage img => img.Color.A > 0.001f,
        UIText txt => txt.Color.A > 0.001f && txt.Text.Length > 0,
        _ => false,
    };

    /// <summary>
    /// What a click at window pixel (x, y), top-left origin, lands on: the topmost control under it
    /// that is a button, sits inside one, or blocks the pointer. Returns the button to press (or
    /// null) and whether any control took the click.
    /// </summary>
    public static (UIButton? Button, bool Taken) HitTest(List<UIRect> drawOrder, float x, float y, float screenHeight)
    {
        var p = new Vector2(x, screenHeight - y);
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var r = drawOrder[i];
            if (!r.IsActiveAndEnabled) continue;
            var button = r.SceneObject.GetComponent<UIButton>();
            bool isButton = button != null && button.IsActiveAndEnabled;
            if (!isButton && !Blocks(r)) continue;
            if (!r.GetScreenRect().Contains(p)) continue;
            if (isButton) return (button, true);
            // A text or icon inside a button presses that button.
            for (var t = r.Transform.Parent; t != null; t = t.Parent)
            {
                var b = t.SceneObject.GetComponent<UIButton>();
                if (b != null && b.IsActiveAndEnabled) return (b, true);
                if (t.SceneObject.GetComponent<Canvas>() != null) break;
            }
            return (null, true);
        }
        return (null, false);
    }
}

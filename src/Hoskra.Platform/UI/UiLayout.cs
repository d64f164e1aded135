using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// The window-free geometry of on-screen controls: canvas order, tree order, rectangle
/// conversion, group opacity, scroll clipping and pointer hit tests. The engine's UI phase and the
/// desktop renderer both use it, so what is drawn on top is what takes the pointer.
/// </summary>
public static class UiLayout
{
    /// <summary>A bottom-left-origin rectangle as a top-left-origin one (x, y, width, height).</summary>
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
            Collect(c.SceneObject, c, 0, null, into, null);
        }
    }

    /// <summary>
    /// The drawing order with open modal panels: as <see cref="CollectDrawOrder(List{Canvas}, List{UIRect})"/>,
    /// then each open panel (bottom of <paramref name="openPanels"/> first) is lifted with
    /// everything inside it over all that it covers, whatever canvas or place in the tree that
    /// is. A control under a panel so draws beneath the panel's backdrop, and since the pointer
    /// tests this order from the top, the backdrop takes the pointer before it. The lists
    /// <paramref name="layers"/> and <paramref name="scratch"/> are working space.
    /// </summary>
    public static void CollectDrawOrder(List<Canvas> sortedCanvases, List<UIRect> into, IReadOnlyList<UIPanel> openPanels, List<int> layers, List<UIRect> scratch)
    {
        into.Clear();
        layers.Clear();
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var c = sortedCanvases[i];
            Collect(c.SceneObject, c, LayerAbove(c.Transform.Parent, openPanels), openPanels, into, layers);
        }
        int top = 0;
        for (int i = 0; i < layers.Count; i++) if (layers[i] > top) top = layers[i];
        if (top == 0) return;
        scratch.Clear();
        for (int layer = 0; layer <= top; layer++)
            for (int i = 0; i < into.Count; i++)
                if (layers[i] == layer) scratch.Add(into[i]);
        into.Clear();
        for (int i = 0; i < scratch.Count; i++) into.Add(scratch[i]);
        scratch.Clear();
    }

    /// <summary>1 + the stack place of the highest open panel on this object or above it; 0 under none.</summary>
    private static int LayerAbove(Transform? t, IReadOnlyList<UIPanel> openPanels)
    {
        int layer = 0;
        for (; t != null; t = t.Parent)
        {
            var p = t.SceneObject.GetComponent<UIPanel>();
            if (p != null) layer = Math.Max(layer, LayerOf(p, openPanels));
        }
        return layer;
    }

    private static int LayerOf(UIPanel p, IReadOnlyList<UIPanel> openPanels)
    {
        for (int i = 0; i < openPanels.Count; i++) if (ReferenceEquals(openPanels[i], p)) return i + 1;
        return 0;
    }

    private static void Collect(SceneObject o, Canvas root, int layer, IReadOnlyList<UIPanel>? openPanels, List<UIRect> into, List<int>? layers)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Canvas other && !ReferenceEquals(other, root)) return;
            if (openPanels != null && comp is UIPanel p) layer = Math.Max(layer, LayerOf(p, openPanels));
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIRect r && r.Enabled)
            {
                into.Add(r);
                layers?.Add(layer);
            }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, root, layer, openPanels, into, layers);
    }

    /// <summary>The product of the opacities of every group the control sits in (itself included).</summary>
    public static float GroupAlpha(UIRect r)
    {
        float a = 1f;
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UIGroup>();
            if (g != null && g.Enabled) a *= GameMath.Clamp01(g.Alpha);
        }
        return a;
    }

    /// <summary>
    /// Whether a pointer at <paramref name="p"/> (bottom-left origin) can reach the control through
    /// its groups (faded out or switched off groups let it through) and scroll lists (outside the
    /// list's window a row is hidden).
    /// </summary>
    public static bool PointerReaches(UIRect r, Vector2 p)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var g = o.GetComponent<UIGroup>();
            if (g != null && g.Enabled && (!g.BlocksPointer || !g.Interactable || g.Alpha <= 0.001f)) return false;
            if (!ReferenceEquals(t, r.Transform))
            {
                var list = o.GetComponent<UIScrollList>();
                if (list != null && list.Enabled && list.Viewport != null && !list.Viewport.GetScreenRect().Contains(p)) return false;
            }
        }
        return true;
    }

    /// <summary>Whether the control stops a pointer: a visible image or text marked as a target.</summary>
    public static bool Blocks(UIRect r) => r.RaycastTarget && r switch
    {
        UIImage img => img.Color.A > 0.001f,
        UIText txt => txt.Color.A > 0.001f && txt.Text.Length > 0,
        _ => false,
    };

    /// <summary>The control a press on <paramref name="r"/> works: its own, or that of a control it sits inside.</summary>
    public static UISelectable? SelectableOf(UIRect r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<UISelectable>();
            if (s != null && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Whether the object is the panel's or sits inside it.</summary>
    public static bool IsInside(SceneObject o, SceneObject panel)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, panel)) return true;
        return false;
    }

    /// <summary>
    /// What a pointer at <paramref name="p"/> (bottom-left origin) lands on: the topmost control
    /// under it that is a button (or other control), sits inside one, or blocks the pointer. Returns
    /// the control to work (or null) and whether any control took the pointer. With a modal panel up,
    /// only that panel's controls answer; anything else is covered by it.
    /// </summary>
    public static (UISelectable? Target, bool Taken) HitTest(List<UIRect> drawOrder, Vector2 p, SceneObject? modal = null)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var r = drawOrder[i];
            if (!r.IsActiveAndEnabled) continue;
            var own = r.SceneObject.GetComponent<UISelectable>();
            bool isControl = own != null && own.IsActiveAndEnabled;
            if (!isControl && !Blocks(r)) continue;
            if (!r.GetScreenRect().Contains(p) || !PointerReaches(r, p)) continue;
            if (modal != null && !IsInside(r.SceneObject, modal)) return (null, true);
            return (isControl ? own : SelectableOf(r), true);
        }
        return (null, modal != null);
    }
}

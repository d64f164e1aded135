using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Keeps the HUD clear of the ad banner: while a banner shows at the bottom of the window, the
/// bottom edge of each of the given canvases is lifted by the banner's height, so the vitals, the
/// weapon panel, the captions and the item buttons sit above the strip. What hangs from the middle
/// of a canvas (the reticles, the hand icon, the dialogs) stays on the window's centre line, where
/// the view aims. When the banner goes the canvases get their own edges back.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>The canvases to keep clear (set by the scene); each is a top-level canvas of the window.</summary>
    public readonly List<SceneObject> canvases = new();

    private readonly Dictionary<UIRect, (Vector2 Position, Vector2 Size)> _own = new();
    private float _inset;
    private int _childCount = -1;

    /// <summary>Reference pixels the canvases are lifted by now.</summary>
    public float Inset => _inset;

    public override void LateUpdate()
    {
        var screen = Engine.GetService<AdScreen>();
        float inset = screen != null && !screen.IsDestroyed ? screen.BannerInset : 0f;
        int children = ChildCount();
        if (inset == _inset && children == _childCount) return;
        _inset = inset;
        _childCount = children;
        for (int i = 0; i < canvases.Count; i++)
        {
            var o = canvases[i];
            if (o == null || o.IsDestroyed) continue;
            var root = o.GetComponent<UIRect>();
            if (root == null)
            {
                // A canvas without a rectangle of its own lays out on the window: give it one that is the window.
                root = o.AddComponent<UIRect>();
                root.Stretch();
                root.RaycastTarget = false;
            }
            Lift(root, inset);
        }
    }

    public override void OnDisable()
    {
        foreach (var (rect, own) in _own)
        {
            if (rect.IsDestroyed) continue;
            rect.AnchoredPosition = own.Position;
            rect.SizeDelta = own.Size;
        }
        _inset = 0f;
        _childCount = -1;
    }

    /// <summary>Controls added to a canvas later are placed too.</summary>
    private int ChildCount()
    {
        int n = 0;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is { IsDestroyed: false } o) n += o.Transform.ChildCount;
        return n;
    }

    private void Lift(UIRect root, float inset)
    {
        var own = Own(root);
        // Only the bottom edge moves: the centre by the pivot's share of the change, the height by all of it.
        root.AnchoredPosition = own.Position + new Vector2(0f, inset * (1f - root.Pivot.Y));
        root.SizeDelta = own.Size - new Vector2(0f, inset);
        KeepCentred(root.Transform, inset);
    }

    /// <summary>The canvas's middle rose by half the inset; what is pinned there goes back down by as much.</summary>
    private void KeepCentred(Transform parent, float inset)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var o = parent.GetChild(i).SceneObject;
            var child = o.GetComponent<UIRect>();
            // An object without a rectangle passes the canvas's on to its children.
            if (child == null) { KeepCentred(o.Transform, inset); continue; }
            if (child.AnchorMin.Y != 0.5f || child.AnchorMax.Y != 0.5f) continue;
            var c = Own(child);
            child.AnchoredPosition = c.Position - new Vector2(0f, inset * 0.5f);
        }
    }

    private (Vector2 Position, Vector2 Size) Own(UIRect rect)
    {
        if (!_own.TryGetValue(rect, out var own))
        {
            own = (rect.AnchoredPosition, rect.SizeDelta);
            _own[rect] = own;
        }
        return own;
    }
}

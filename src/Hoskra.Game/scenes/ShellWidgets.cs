/*
 * Creates ready-configured UI objects from code and hands them back so that the caller can adjust
 * them further. Image and Text are the base: each makes one object, sets its layout and switches
 * raycasts off. Button, Frame and Popup are put together from those two and turn raycasts back on
 * only where a click has to land. No state is kept between calls, so the scene tree under the
 * given parent is the sole result.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>The controls the shell scenes (first scene, main menu, loading screen) are made of.</summary>
public static class ShellWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Both anchors are the same point, so the image keeps the given size and sits at an offset
    /// from that point instead of stretching with its parent.
    /// </summary>
    public static UIImage Image(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = e.CreateObject(name, parent).AddComponent<UIImage>();
        img.SetAnchors(anchor, anchor);
        img.AnchoredPosition = pos;
        img.SizeDelta = size;
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    public static UIText Text(Engine e, string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var t = e.CreateObject(name, parent).AddComponent<UIText>();
        t.AnchoredPosition = pos;
        t.SizeDelta = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color ?? HudBuilder.TextColor;
        t.RaycastTarget = false;
        return t;
    }

    public static UIButton Button(Engine e, string name, Transform parent, Vector2 pos, Vector2 size, string label, Color color, Action onClick)
    {
        var img = Image(e, name, parent, Centre, pos, size, color);
        // Image leaves raycasts off, and the label made below has them off too, so the click lands
        // on this object, the one that carries the UIButton.
        img.RaycastTarget = true;
        var b = img.SceneObject.AddComponent<UIButton>();
        b.AddListener(onClick);
        // The font size follows the height: 56 or more gives 28, and 55 gives 22.
        Text(e, "Label", img.Transform, Vector2.Zero, size, label, size.Y >= 56 ? 28f : 22f);
        return b;
    }

    /// <summary>A full-window canvas at the given draw order.</summary>
    public static SceneObject Canvas(Engine e, string name, int sortOrder)
    {
        var canvas = e.CreateObject(name);
        canvas.AddComponent(new Canvas { SortOrder = sortOrder });
        var r = canvas.AddComponent<UIRect>();
        r.Stretch();
        r.RaycastTarget = false;
        return canvas;
    }

    public static readonly Color FrameColor = new(0.42f, 0.33f, 0.22f, 1f);

    /// <summary>A thin frame just inside a box of <paramref name="size"/>, drawn over its edge.</summary>
    public static void Frame(Engine e, Transform box, Vector2 size, Color color, float width = 2f)
    {
        // Each strip is moved inwards by half its width. With width 2 the top strip's centre lies
        // 1 below the edge, so it covers 0 to 2 inside the box.
        Image(e, "FrameTop", box, new(0.5f, 1f), new(0, -width / 2), new(size.X, width), color);
        Image(e, "FrameBottom", box, new(0.5f, 0f), new(0, width / 2), new(size.X, width), color);
        Image(e, "FrameLeft", box, new(0f, 0.5f), new(width / 2, 0), new(width, size.Y), color);
        Image(e, "FrameRight", box, new(1f, 0.5f), new(-width / 2, 0), new(width, size.Y), color);
    }

    /// <summary>
    /// A modal popup: a dim backdrop over the whole window that swallows clicks, a box in the middle
    /// and a title. Inactive when made.
    /// </summary>
    public static SceneObject Popup(Engine e, string name, Transform parent, Vector2 size, string title, out Transform box, UIButton? safe = null)
    {
        var back = Image(e, name, parent, Centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f));
        back.Stretch();
        back.RaycastTarget = true;
        var b = Image(e, "Box", back.Transform, Centre, Vector2.Zero, size, HudBuilder.DialogColor);
        b.RaycastTarget = true;
        box = b.Transform;
        Frame(e, box, size, FrameColor);
        // Positions count from the box's centre: in a box 400 high the title sits at 160, which is
        // 40 below the top edge at 200.
        Text(e, "Title", box, new(0, size.Y / 2 - 40), new(size.X - 40, 44), title, 34f, new Color(0.95f, 0.85f, 0.6f));
        back.SceneObject.AddComponent(new UIPanel { SafeButton = safe });
        // Hidden only once the whole tree is built; the caller shows the popup by activating the
        // returned object.
        back.SceneObject.SetActive(false);
        return back.SceneObject;
    }
}

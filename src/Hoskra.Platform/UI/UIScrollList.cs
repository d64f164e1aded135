using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// A list taller than its window: <see cref="Content"/> (a child rectangle anchored at the top of
/// <see cref="Viewport"/>) moves up and down by <see cref="Offset"/>; the wheel over the window, a
/// drag, or the focus moving to a row scrolls it. Rows outside the window are not drawn and take
/// no pointer.
/// </summary>
public sealed class UIScrollList : Component
{
    public UIRect? Viewport;
    public UIRect? Content;
    /// <summary>Reference pixels scrolled per wheel notch.</summary>
    public float WheelStep = 48f;
    private float _offset;
    private float _baseY;
    private bool _baseTaken;

    public override void Awake()
    {
        Viewport ??= GetComponent<UIRect>();
        TakeBase();
    }

    private void TakeBase()
    {
        if (_baseTaken || Content == null) return;
        _baseY = Content.AnchoredPosition.Y;
        _baseTaken = true;
    }

    /// <summary>How far the content can move, in reference pixels (0 when it fits).</summary>
    public float MaxOffset => Content == null || Viewport == null ? 0f : MathF.Max(0f, Content.SizeDelta.Y - Viewport.GetScreenRect().Height / Viewport.ScaleFactor);

    /// <summary>Reference pixels the content is moved up by; 0 shows its top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            TakeBase();
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
            if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _baseY + _offset);
        }
    }

    public void Scroll(float notches) => Offset = _offset - notches * WheelStep;

    /// <summary>Scrolls the least needed to show the whole of <paramref name="row"/>.</summary>
    public void ScrollTo(UIRect row)
    {
        if (Viewport == null || Content == null) return;
        var view = Viewport.GetScreenRect();
        var r = row.GetScreenRect();
        float k = Viewport.ScaleFactor;
        if (k <= 0) return;
        if (r.Y + r.Height > view.Y + view.Height) Offset = _offset - (r.Y + r.Height - (view.Y + view.Height)) / k;
        else if (r.Y < view.Y) Offset = _offset + (view.Y - r.Y) / k;
    }
}

using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The bar beside a scroll list that tells the player there are more rows than its window shows
/// and where the window stands: a track as tall as the window and a thumb as tall as the part in
/// view, moved with the list. Both are hidden while every row fits.
/// </summary>
public sealed class ScrollBar : Component
{
    public UIScrollList? List;
    /// <summary>Anchored at the top with a top pivot; the thumb is the track's child, anchored the same way.</summary>
    public UIImage? Track, Thumb;
    public const float MinThumb = 24f;

    public override void LateUpdate() => Place();

    public void Place()
    {
        var view = List?.Viewport;
        if (List == null || view == null || Track == null || Thumb == null || view.ScaleFactor <= 0f) return;
        float max = List.MaxOffset;
        bool shown = max > 0.5f;
        Track.Enabled = shown;
        Thumb.Enabled = shown;
        if (!shown) return;
        float height = view.GetScreenRect().Height / view.ScaleFactor;
        float thumb = MathF.Min(height, MathF.Max(MinThumb, height * height / (height + max)));
        float travel = (height - thumb) * Math.Clamp(List.Offset / max, 0f, 1f);
        Track.SizeDelta = new Vector2(Track.SizeDelta.X, height);
        Thumb.SizeDelta = new Vector2(Track.SizeDelta.X, thumb);
        Thumb.AnchoredPosition = new Vector2(0f, -travel);
    }
}

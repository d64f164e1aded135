/*
 * Turns the engine's list of active UI rectangles into raylib draw calls, once per frame through
 * Draw. The first Draw loads the fonts and takes hold of the sprite textures; Dispose gives them
 * back and turns later calls into no-ops. For each rectangle, Context works out opacity and clip
 * window, then DrawImage or DrawText paints it, and DrawControl adds slider or toggle parts on
 * top. Texts go through Layout, which caches split and measured lines on the text itself.
 * Rectangles travel as a Vector4 holding x, y, width and height from the top-left corner.
 */
using System.Numerics;
using System.Text;
using Hoskra.Platform;
using Raylib_cs;
using PColor = Hoskra.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Hoskra.Desktop;

/// <summary>
/// Draws the on-screen controls of every active canvas: images and texts faded by their groups,
/// scroll lists clipped to their window, sliders and toggles, and the focus mark on the control
/// of the top panel that has the keyboard and pad focus. Pointer clicks are the engine's (its UI
/// phase); this only draws.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// The pixel size of the small atlas. FontFor stretches it up to 1.2 times, to 57.6, before it
    /// changes to the big one.
    /// </summary>
    private const int FontBaseSize = 48;
    // Titles are drawn from a larger atlas so they stay sharp.
    private const int BigFontBaseSize = 112;
    /// <summary>
    /// Measuring and drawing must pass the same spacing, or wrapped and aligned lines would miss
    /// their computed widths.
    /// </summary>
    private const float Spacing = 0f;

    private readonly Engine _engine;
    /// <summary>
    /// Kept between frames so its storage is reused; it holds controls only while Draw runs.
    /// </summary>
    private readonly List<UIRect> _order = new();
    // The control under the mouse this frame (null while keys or the pad lead a panel) and the one held down.
    private UISelectable? _hover, _held;
    /// <summary>
    /// Both may name the same font: raylib's own, or the small atlas when the big one fails to
    /// load. Dispose has to tell these cases apart.
    /// </summary>
    private Font _font, _bigFont;
    private bool _fontReady, _ownFont, _disposed, _texturesAcquired;

    public UiRenderer(Engine engine) => _engine = engine;

    /// <summary>The system font file used for texts, or null when raylib's own font is in use.</summary>
    public string? FontPath { get; private set; }

    private static readonly RColor FocusColor = new(255, 214, 120, 255);
    // Light enough to read on the dark dialogue boxes, where the unfilled part of a slider sits.
    private static readonly RColor TrackColor = new(78, 74, 84, 255);
    private static readonly RColor FillColor = new(150, 40, 32, 255);
    private static readonly RColor KnobColor = new(236, 232, 220, 255);
    private static readonly RColor HoverEdge = new(236, 232, 220, 150);
    /// <summary>
    /// HoverLift is the share of the way to white, HeldShade a plain factor: a channel of 0.5
    /// becomes 0.6 under the mouse and 0.41 when held.
    /// </summary>
    private const float HoverLift = 0.2f, HeldShade = 0.82f;

    /// <summary>Draws the on-screen controls over the 3D scene.</summary>
    public void Draw()
    {
        if (_disposed) return;
        EnsureFont();
        // Acquire is called once per renderer, not per frame, so that it pairs with the single
        // Release in Dispose.
        if (!_texturesAcquired) { SpriteTextures.Acquire(); _texturesAcquired = true; }
        var ui = _engine.UI;
        ui.CollectDrawOrder(_order);
        _hover = ui.ShowFocus && ui.Top != null ? null : ui.Hovered;
        _held = ui.Pressed;
        float screenH = _engine.Screen.Height;
        Vector4 clip = NoClip;
        for (int i = 0; i < _order.Count; i++)
        {
            var r = _order[i];
            try
            {
                var (alpha, rowClip) = Context(r, screenH);
                // The scissor is switched only when the window differs from the previous
                // control's, so neighbours in one list share it. The old one is ended before the
                // next begins.
                if (rowClip != clip)
                {
                    if (clip != NoClip) Raylib.EndScissorMode();
                    clip = rowClip;
                    if (clip != NoClip) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
                }
                // This test comes after the scissor switch, so clip and raylib's state stay in
                // step even when the control itself is skipped.
                if (alpha <= 0.001f) continue;
                if (r is UIImage img) DrawImage(img, screenH, alpha);
                else if (r is UIText txt) DrawText(txt, screenH, alpha);
                // One object can carry several UIRect components, such as an image and a text.
                // Only the one GetComponent returns draws the slider or toggle, so it is painted
                // once.
                if (ReferenceEquals(r.SceneObject.GetComponent<UIRect>(), r)) DrawControl(r, screenH, alpha);
            }
            catch (Exception e)
            {
                // A control that throws is logged and the loop goes on, so the rest of the screen
                // still appears.
                _engine.Log.LogFault("drawing " + r.Name + ": " + e.Message);
            }
        }
        // The last control may have been clipped; without this the focus mark would be cut to its
        // window too.
        if (clip != NoClip) Raylib.EndScissorMode();
        _order.Clear();
        DrawFocusMark(screenH);
        TakePendingCaptures();
    }

    /// <summary>
    /// Means no clipping. It is compared by value, and its negative size keeps it apart from a real
    /// window.
    /// </summary>
    private static readonly Vector4 NoClip = new(-1, -1, -1, -1);

    /// <summary>The opacity of the control's groups and the window of the scroll list it sits in (top-left origin).</summary>
    private static (float Alpha, Vector4 Clip) Context(UIRect r, float screenH)
    {
        float a = 1f;
        var clip = NoClip;
        // The walk starts at the control's own object, so a group there counts too. Alphas
        // multiply: a group at 0.5 inside another at 0.5 gives 0.25.
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var g = o.GetComponent<UIGroup>();
            if (g != null && g.Enabled) a *= GameMath.Clamp01(g.Alpha);
            // The control's own object is passed over, so a list does not clip itself. The nearest
            // enabled list with a viewport wins, and lists further up are then ignored.
            if (clip == NoClip && !ReferenceEquals(t, r.Transform))
            {
                var list = o.GetComponent<UIScrollList>();
                if (list != null && list.Enabled && list.Viewport != null) clip = UiLayout.ToTopLeft(list.Viewport.GetScreenRect(), screenH);
            }
        }
        return (a, clip);
    }

    // Sliders and toggles are drawn over their own rectangle.
    private static void DrawControl(UIRect r, float screenH, float alpha)
    {
        var slider = r.SceneObject.GetComponent<UISlider>();
        // A slider takes precedence: the toggle is looked up only when the object has none.
        var toggle = slider == null ? r.SceneObject.GetComponent<UIToggle>() : null;
        if (slider == null && toggle == null) return;
        var rect = UiLayout.ToTopLeft(r.GetScreenRect(), screenH);
        float dim = (slider ?? (UISelectable)toggle!).Interactable ? 1f : 0.5f;
        if (slider != null)
        {
            // For a 200 by 40 rectangle at half value, the track is 7.2 high and starts 16.4 down,
            // the fill is 100 wide, and the knob is 14 by 28, from x 93 to 107. The knob is
            // centred on the end of the fill, so at either extreme half of it stands outside the
            // rectangle.
            float h = MathF.Max(4f, rect.W * 0.18f);
            float y = rect.Y + (rect.W - h) / 2;
            float k = GameMath.Clamp01(slider.Normalized);
            Raylib.DrawRectangleRec(new Rectangle(rect.X, y, rect.Z, h), Faded(TrackColor, alpha * dim));
            Raylib.DrawRectangleRec(new Rectangle(rect.X, y, rect.Z * k, h), Faded(FillColor, alpha * dim));
            float knob = MathF.Max(8f, rect.W * 0.7f);
            Raylib.DrawRectangleRec(new Rectangle(rect.X + rect.Z * k - knob / 4, rect.Y + (rect.W - knob) / 2, knob / 2, knob), Faded(KnobColor, alpha * dim));
            return;
        }
        // The box is a square of the shorter side, at the left edge and centred in height. In a
        // 200 by 30 rectangle it is 30 wide, and the mark inside is 15 wide after an inset of 7.5
        // on each side.
        float box = MathF.Min(rect.Z, rect.W);
        var b = new Rectangle(rect.X, rect.Y + (rect.W - box) / 2, box, box);
        Raylib.DrawRectangleRec(b, Faded(TrackColor, alpha * dim));
        Raylib.DrawRectangleLinesEx(b, MathF.Max(1f, box / 12f), Faded(KnobColor, alpha * dim));
        if (toggle!.IsOn)
        {
            float inset = box * 0.25f;
            Raylib.DrawRectangleRec(new Rectangle(b.X + inset, b.Y + inset, box - 2 * inset, box - 2 * inset), Faded(FillColor, alpha * dim));
        }
    }

    /// <summary>
    /// Scales the alpha the colour already has instead of replacing it: HoverEdge with 150 at half
    /// opacity gives 75.
    /// </summary>
    private static RColor Faded(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * GameMath.Clamp01(alpha)));

    /// <summary>A frame round the control that has the focus in the panel on top, while keys or the pad lead.</summary>
    private void DrawFocusMark(float screenH)
    {
        var ui = _engine.UI;
        var focused = ui.Top?.Focused;
        if (focused == null || !ui.ShowFocus || !focused.CanSelect) return;
        var rect = focused.GetComponent<UIRect>();
        if (rect == null) return;
        var r = UiLayout.ToTopLeft(rect.GetScreenRect(), screenH);
        // The frame is grown outwards by pad and its lines run inwards from there. At scale 1 that
        // is 4 out and 3 thick, leaving a gap of 1 pixel; the minimums keep it visible at small
        // scales.
        float pad = MathF.Max(3f, 4f * rect.ScaleFactor);
        float thick = MathF.Max(2f, 3f * rect.ScaleFactor);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X - pad, r.Y - pad, r.Z + 2 * pad, r.W + 2 * pad), thick, FocusColor);
    }

    // Screen captures asked for by the game are taken here, once the whole frame is drawn.
    private void TakePendingCaptures()
    {
        var pending = _engine.Render.PendingCaptures;
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++) ScreenCapture.Save(pending[i], _engine.Log);
        // The list belongs to the engine; emptying it keeps a request from being saved again next
        // frame.
        pending.Clear();
    }

    // Images -------------------------------------------------------------------------------------

    private void DrawImage(UIImage img, float screenH, float alpha)
    {
        var c = img.Color;
        c = c.WithAlpha(c.A * alpha);
        // Looked up on the image's own object only, so a child image of a button takes neither the
        // disabled tint nor the hover colour.
        var button = img.SceneObject.GetComponent<UISelectable>();
        bool hovered = button != null && ReferenceEquals(button, _hover);
        if (button != null && !button.Interactable)
        {
            var t = button.DisabledTint;
            c = new PColor(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
        else if (hovered) c = Hovered(c, ReferenceEquals(button, _held));
        // Tested after the tint, because a disabled tint can itself bring the alpha to zero.
        if (c.A <= 0.001f) return;
        var rect = UiLayout.ToTopLeft(img.GetScreenRect(), screenH);
        if (rect.Z <= 0 || rect.W <= 0) return;
        var tint = SceneRenderer.ToRaylib(c);
        var tex = SpriteTextures.Get(img.Sprite);
        // Without a texture the sizes of 1 only keep the arithmetic below valid; Blit then fills a
        // plain rectangle.
        float texW = tex?.Width ?? 1, texH = tex?.Height ?? 1;
        if (tex != null && img.PreserveAspect)
        {
            // The smaller ratio makes the whole picture fit. A 100 by 50 texture in a 200 by 200
            // rectangle gets k = 2 and is drawn 200 by 100, starting 50 down.
            float k = MathF.Min(rect.Z / texW, rect.W / texH);
            float w = texW * k, h = texH * k;
            rect = new Vector4(rect.X + (rect.Z - w) / 2, rect.Y + (rect.W - h) / 2, w, h);
        }
        float amount = img.Fill == ImageFill.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (img.Fill)
        {
            case ImageFill.Horizontal:
                // Source and target are cut by the same share, so a partial fill uncovers the
                // picture rather than squeezing it.
                Blit(tex, new Vector4(0, 0, texW * amount, texH), new Vector4(rect.X, rect.Y, rect.Z * amount, rect.W), tint);
                break;
            case ImageFill.Vertical:
                // Fills from the bottom up. At 0.25, a texture 100 high in a rectangle 200 high
                // uses its lowest 25 rows, drawn 50 high from 150 down.
                Blit(tex, new Vector4(0, texH * (1 - amount), texW, texH * amount), new Vector4(rect.X, rect.Y + rect.W * (1 - amount), rect.Z, rect.W * amount), tint);
                break;
            // A full radial fill falls to the default case, which needs one rectangle instead of a
            // fan.
            case ImageFill.Radial when amount < 1f:
                DrawRadial(tex, rect, amount, tint);
                break;
            default:
                Blit(tex, new Vector4(0, 0, texW, texH), rect, tint);
                break;
        }
        if (hovered) Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Z, rect.W), MathF.Max(1f, 2f * img.ScaleFactor), Faded(HoverEdge, alpha));
    }

    /// <summary>A control under the mouse shows lighter; held down under it, darker.</summary>
    internal static PColor Hovered(PColor c, bool held) => held
        ? new PColor(c.R * HeldShade, c.G * HeldShade, c.B * HeldShade, c.A)
        : new PColor(c.R + (1 - c.R) * HoverLift, c.G + (1 - c.G) * HoverLift, c.B + (1 - c.B) * HoverLift, c.A);

    private static void Blit(Texture2D? tex, Vector4 src, Vector4 dst, RColor tint)
    {
        var d = new Rectangle(dst.X, dst.Y, dst.Z, dst.W);
        if (tex == null) Raylib.DrawRectangleRec(d, tint);
        else Raylib.DrawTexturePro(tex.Value, new Rectangle(src.X, src.Y, src.Z, src.W), d, Vector2.Zero, 0f, tint);
    }

    // A clockwise sweep from twelve o'clock, as a fan of triangles clipped to the rectangle.
    private static void DrawRadial(Texture2D? tex, Vector4 rect, float amount, RColor tint)
    {
        const int Steps = 48;
        var centre = new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2);
        // The number of slices follows the sweep: an amount of 0.25 gives 12 slices of 7.5
        // degrees, and even a tiny amount gets one.
        int steps = Math.Max(1, (int)MathF.Ceiling(Steps * amount));
        float sweep = amount * MathF.Tau;
        // rlgl textures quads only, so each slice is a quad with its outer corner doubled; the
        // slices run clockwise on screen, which culling would drop.
        Rlgl.DrawRenderBatchActive();
        // Vertices are only queued until a flush, so the switch sits between two of them: the
        // first draws earlier work with culling on, the second draws the fan before culling
        // returns.
        Rlgl.DisableBackfaceCulling();
        // The default texture is plain white, so without a sprite the fan shows the tint alone.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(0x0007);
        var prev = EdgePoint(rect, centre, 0f);
        for (int s = 1; s <= steps; s++)
        {
            var next = EdgePoint(rect, centre, sweep * s / steps);
            Corner(rect, centre, tint); Corner(rect, prev, tint); Corner(rect, next, tint); Corner(rect, next, tint);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector4 rect, Vector2 p, RColor tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Texture coordinates follow from the position in the rectangle, so the sweep uncovers the
        // picture in place; the centre is always (0.5, 0.5). The divisions rely on DrawImage
        // having turned away empty rectangles.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Z, (p.Y - rect.Y) / rect.W);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up, screen y down) leaves the rectangle.</summary>
    internal static Vector2 EdgePoint(Vector4 rect, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hx = rect.Z / 2, hy = rect.W / 2;
        // The distances along the ray to the vertical and horizontal sides; the nearer is where it
        // leaves. In a 200 by 100 rectangle at 45 degrees they are about 141 and 71, so the point
        // is 50 right and 50 up, on the top side. A ray parallel to a side gets float.MaxValue,
        // leaving the other distance to decide.
        float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    // Texts --------------------------------------------------------------------------------------

    private sealed class TextLayout
    {
        /// <summary>
        /// The text this layout was made for; Layout checks it before trusting a tag.
        /// </summary>
        public UIText Owner = null!;
        public int Version = -1;
        /// <summary>
        /// Size starts at 0 while DrawText asks for at least 1, so a new layout cannot pass as
        /// current.
        /// </summary>
        public float Size, MaxWidth;
        /// <summary>
        /// Null-terminated UTF-8, one array per line; Widths holds the matching width at the same
        /// index.
        /// </summary>
        public readonly List<sbyte[]> Lines = new();
        public readonly List<float> Widths = new();
        public float LineHeight;
    }

    private unsafe void DrawText(UIText txt, float screenH, float alpha)
    {
        var c = txt.Color;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.001f || txt.Text.Length == 0) return;
        // A label on a button that cannot be pressed dims with it.
        for (var t = txt.Transform; t != null; t = t.Parent)
        {
            // The search stops at the nearest selectable, even one that can be pressed, so a
            // disabled control further out does not dim the text.
            var b = t.SceneObject.GetComponent<UISelectable>();
            if (b == null) continue;
            if (!b.Interactable) { var d = b.DisabledTint; c = new PColor(c.R * d.R, c.G * d.G, c.B * d.B, c.A * d.A); }
            break;
        }
        var rect = UiLayout.ToTopLeft(txt.GetScreenRect(), screenH);
        float size = MathF.Max(1f, txt.FontSize * txt.ScaleFactor);
        var layout = Layout(txt, size, rect.Z);
        float total = layout.LineHeight * layout.Lines.Count;
        // The block is centred in height, and one too tall spills evenly: three lines of size 20
        // take 69, so in a box 50 high they start 9.5 above it.
        float y = rect.Y + (rect.W - total) / 2;
        var tint = SceneRenderer.ToRaylib(c);
        // Takes its alpha from the finished tint, so the shadow fades and dims with the text.
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(tint.A * 0.7f));
        float off = MathF.Max(1f, size / 16f);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = txt.Align switch
            {
                TextAlign.Center => rect.X + (rect.Z - w) / 2,
                TextAlign.Right => rect.X + rect.Z - w,
                _ => rect.X,
            };
            // raylib reads the line through a raw pointer, so the array is pinned to keep the
            // garbage collector from moving it during the calls.
            fixed (sbyte* p = layout.Lines[i])
            {
                var font = FontFor(size);
                // The shadow goes first so the text covers it. Both positions are rounded to whole
                // pixels, which keeps glyph edges from blurring between two.
                if (txt.Shadow) Raylib.DrawTextEx(font, p, new Vector2(MathF.Round(x + off), MathF.Round(y + off)), size, Spacing, shadow);
                Raylib.DrawTextEx(font, p, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing, tint);
            }
            y += layout.LineHeight;
        }
    }

    // Lines are split and measured only when the text, its size or its box width change.
    private TextLayout Layout(UIText txt, float size, float maxWidth)
    {
        var layout = txt.RenderTag as TextLayout;
        // A tag holding another text's layout is replaced, so this text does not overwrite that
        // one's buffers.
        if (layout == null || !ReferenceEquals(layout.Owner, txt))
        {
            layout = new TextLayout { Owner = txt };
            txt.RenderTag = layout;
        }
        // The width is compared with the one the layout was made for, not last frame's, so a slow
        // drift still triggers a new layout once it adds up to half a pixel.
        if (layout.Version == txt.Version && layout.Size == size && MathF.Abs(layout.MaxWidth - maxWidth) < 0.5f) return layout;
        layout.Version = txt.Version;
        layout.Size = size;
        layout.MaxWidth = maxWidth;
        layout.LineHeight = size * 1.15f;
        string text = txt.Text;
        // Most labels are one short line that changes now and then (counters, timers): reuse the
        // line's buffer so such a change makes no garbage.
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
        {
            float width = Measure(text, size);
            // A width of zero or less means no wrapping.
            if (maxWidth <= 0 || width <= maxWidth)
            {
                var buffer = layout.Lines.Count > 0 ? layout.Lines[0] : null;
                // Sized for the worst case rather than the real byte count: five characters ask
                // for 19 bytes and get the minimum of 32, which serves up to nine characters.
                int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
                if (buffer == null || buffer.Length < needed) buffer = new sbyte[Math.Max(needed, 32)];
                // The new terminator ends the line, so bytes left over from a longer earlier text
                // are not read.
                Encode(text, buffer);
                layout.Lines.Clear(); layout.Widths.Clear();
                layout.Lines.Add(buffer); layout.Widths.Add(width);
                return layout;
            }
        }
        layout.Lines.Clear();
        layout.Widths.Clear();
        // Removing carriage returns makes a Windows line ending count as one break. An empty
        // paragraph still adds an empty line, so blank lines keep their height.
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
            Wrap(paragraph, size, maxWidth, layout);
        return layout;
    }

    /// <summary>Writes s as null-terminated UTF-8 into buffer (which must be large enough).</summary>
    private static void Encode(string s, sbyte[] buffer)
    {
        // The last element is held back for the terminator. GetBytes throws when the span is too
        // short, which is why callers size the buffer with GetMaxByteCount.
        int n = Encoding.UTF8.GetBytes(s, System.Runtime.InteropServices.MemoryMarshal.AsBytes(buffer.AsSpan(0, buffer.Length - 1)));
        buffer[n] = 0;
    }

    private void Wrap(string paragraph, float size, float maxWidth, TextLayout into)
    {
        // Words are added while the measured line still fits. Splitting on single spaces yields
        // empty words for repeated ones, so inner runs of spaces survive while leading ones are
        // dropped.
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            string trial = line.Length == 0 ? word : line + " " + word;
            // A word that starts a line is accepted unmeasured, so one wider than the box gets its
            // own line and sticks out instead of looping or vanishing.
            if (line.Length > 0 && maxWidth > 0 && Measure(trial, size) > maxWidth)
            {
                AddLine(line.ToString(), size, into);
                line.Clear();
                line.Append(word);
            }
            else { line.Clear(); line.Append(trial); }
        }
        AddLine(line.ToString(), size, into);
    }

    private void AddLine(string s, float size, TextLayout into)
    {
        // Both lists grow together here, which keeps the line and width indexes matched.
        into.Lines.Add(Utf8(s));
        into.Widths.Add(Measure(s, size));
    }

    private static sbyte[] Utf8(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The extra element stays zero and serves as the terminator.
        var z = new sbyte[bytes.Length + 1];
        Buffer.BlockCopy(bytes, 0, z, 0, bytes.Length);
        return z;
    }

    /// <summary>
    /// Scratch space shared by the Measure calls; its contents matter only within one call, and it
    /// grows to twice the need so that rising lengths seldom reallocate.
    /// </summary>
    private sbyte[] _measureBuffer = new sbyte[256];

    private unsafe float Measure(string s, float size)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (_measureBuffer.Length < needed) _measureBuffer = new sbyte[needed * 2];
        Encode(s, _measureBuffer);
        // Uses FontFor as drawing does, so the width comes from the same atlas the text is drawn
        // with.
        fixed (sbyte* p = _measureBuffer) return Raylib.MeasureTextEx(FontFor(size), p, size, Spacing).X;
    }

    // Font ---------------------------------------------------------------------------------------

    private unsafe void EnsureFont()
    {
        if (_fontReady) return;
        // Set before the attempt, so a missing or broken font is searched for and logged once, not
        // every frame.
        _fontReady = true;
        // raylib's font is put in place first, so each early return below leaves both fields
        // usable.
        _font = Raylib.GetFontDefault();
        _bigFont = _font;
        var path = FindSystemFont();
        if (path == null) { _engine.Log.LogWarning("no system font found; using raylib's own"); return; }
        var arr = FontCodePoints;
        var f = Raylib.LoadFontEx(path, FontBaseSize, arr, arr.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) { _engine.Log.LogWarning("font not loaded: " + path); return; }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _font = f;
        // Stands in for large text if the second atlas fails to load.
        _bigFont = f;
        _ownFont = true;
        var big = Raylib.LoadFontEx(path, BigFontBaseSize, arr, arr.Length);
        if (big.Texture.Id != 0 && big.GlyphCount > 0)
        {
            Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
            _bigFont = big;
        }
        FontPath = path;
    }

    /// <summary>
    /// The characters the font atlases hold: Latin-1, the typographic marks texts use, and the
    /// symbols the game draws (the rating stars). Any other character would be drawn as a
    /// question mark, so a text with a new symbol adds it here.
    /// </summary>
    internal static readonly int[] FontCodePoints = BuildCodePoints();

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        // Leaves out the control characters 127 to 159. With the ten marks below, each atlas is
        // asked for 201 characters.
        for (int cp = 32; cp < 256; cp++) if (cp < 127 || cp >= 160) points.Add(cp);
        points.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2022, 0x2605 });
        return points.ToArray();
    }

    private Font FontFor(float size) => size > FontBaseSize * 1.2f ? _bigFont : _font;

    private static readonly string[] KnownFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    internal static string? FindSystemFont()
    {
        // The first existing path wins, so the process below is started only when none of them is
        // present.
        foreach (var p in KnownFonts) if (File.Exists(p)) return p;
        try
        {
            // fc-match answers with the closest font installed, which may be another family.
            // Redirecting its output requires UseShellExecute to be off.
            var psi = new System.Diagnostics.ProcessStartInfo("fc-match", "-f %{file} DejaVuSans") { RedirectStandardOutput = true, UseShellExecute = false, RedirectStandardError = true };
            using var proc = System.Diagnostics.Process.Start(psi);
            if (proc == null) return null;
            // Reading to the end before waiting empties the pipe, on which the child could
            // otherwise block.
            string output = proc.StandardOutput.ReadToEnd().Trim();
            proc.WaitForExit(3000);
            // The answer is used only if it names an existing .ttf file; otherwise the caller gets
            // null and keeps raylib's font.
            if (output.Length > 0 && File.Exists(output) && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return output;
        }
        catch (Exception) { /* no fontconfig: the built-in font will do */ }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // raylib's default font is its own to free, so only fonts loaded here are unloaded. This
        // must run while the window is still open, since unloading frees GPU textures.
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
            // Equal texture ids mean both fields hold the same font, which must not be unloaded
            // twice.
            if (_bigFont.Texture.Id != _font.Texture.Id) Raylib.UnloadFont(_bigFont);
        }
        if (_texturesAcquired) SpriteTextures.Release();
    }
}

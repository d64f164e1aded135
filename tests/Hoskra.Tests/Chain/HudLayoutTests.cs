/*
 * Builds the HUD alone at several window sizes and checks the screen rectangles of its pieces.
 * Dialogs must have a full-window backdrop and a centred box; the other pieces must fit the
 * window, keep a minimum height and not overlap. Rect, Risen and Overlap do the geometry.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Chain;

/// <summary>The HUD at other window sizes: dialogs stay centred, corner pieces stay on screen and apart.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// The sizes cover wide, ultra-wide and nearly square windows, since pieces crowd together
    /// differently in each.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void Panels_are_centred_and_corner_pieces_stay_on_screen_without_overlapping(int width, int height)
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        // The size is set before the HUD is built, so the layout never sees another one.
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        Hud hud = null!;
        engine.LoadScene("hud", e => hud = HudBuilder.Build(e));
        var centre = new Vector2(width / 2f, height / 2f);
        // Window pixels per HUD reference unit; a window twice the reference height gives 2.
        float k = height / UIRect.ReferenceHeight;

        foreach (var dialog in new[] { hud.GamePaused, hud.HelpDialogue, hud.GameoverPanel, hud.GameCompletePanel })
        {
            var back = dialog.GetComponent<UIRect>()!.GetScreenRect();
            Assert.Equal(new ScreenRect(0, 0, width, height), back);
            var box = dialog.Transform.Find("Box")?.SceneObject.GetComponent<UIRect>();
            Assert.NotNull(box);
            // A box that slides in when shown is measured where it comes to rest.
            var slide = box!.SceneObject.GetComponent<SimpleMove>();
            if (slide != null)
            {
                dialog.SetActive(true);
                // The slide runs only once the dialog is shown; stepping past twice its time
                // leaves the box at rest.
                engine.StepSeconds(2 * slide.time + 0.1f);
            }
            var r = box.GetScreenRect();
            // Hidden again after measuring, so it is not left open over the dialogs that follow.
            if (slide != null) dialog.SetActive(false);
            Assert.Equal(centre.X, r.Center.X, 0.5f);
            Assert.Equal(centre.Y, r.Center.Y, 0.5f);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{dialog.Name} box {r} off a {width}x{height} screen");
        }

        var corners = new (string Name, ScreenRect Rect)[]
        {
            ("task", Rect(hud.TaskText.SceneObject.Transform.Parent!.SceneObject)),
            ("papers", Rect(hud.PaperCollectedImage)),
            ("coins", Rect(hud.CoinsText.SceneObject.Transform.Parent!.SceneObject)),
            ("help", Rect(hud.HelpButton)),
            ("vitals", Rect(hud.HealthText.Transform.Parent!.SceneObject)),
            ("crosshair", Rect(hud.Crosshair)),
            ("hand", Rect(hud.HandIcon)),
            ("payout pop over its whole rise", Risen(hud.CashAddAnimation, k)),
        };
        foreach (var (name, r) in corners)
        {
            Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f, $"{name} {r} off a {width}x{height} screen");
            // Sizes follow the window's height, so the HUD reads the same on every screen.
            Assert.True(r.Height >= 20f * k, $"{name} is {r.Height} px high");
        }
        // Starting j after i tests each pair once and no piece against itself: 28 pairs for eight
        // pieces.
        for (int i = 0; i < corners.Length; i++)
            for (int j = i + 1; j < corners.Length; j++)
                Assert.False(Overlap(corners[i].Rect, corners[j].Rect), $"{corners[i].Name} overlaps {corners[j].Name} at {width}x{height}");
        // Index 5 is the crosshair, so reordering the list above means changing this too.
        Assert.Equal(centre.X, corners[5].Rect.Center.X, 0.5f);
        Assert.Equal(centre.Y, corners[5].Rect.Center.Y, 0.5f);
    }

    private static ScreenRect Rect(SceneObject o) => o.GetComponent<UIRect>()!.GetScreenRect();

    /// <summary>
    /// Strict comparisons let pieces touch: one ending at x = 10 does not overlap one starting
    /// there.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Screen y grows upwards here, so adding the rise, scaled to pixels, to the height covers the
    /// pop from its start to its highest point.
    /// </summary>
    private static ScreenRect Risen(SceneObject pop, float k)
    {
        var r = pop.GetComponent<UIRect>()!.GetScreenRect();
        float rise = pop.GetComponent<PayoutPop>()!.rise * k;
        return new ScreenRect(r.X, r.Y, r.Width, r.Height + rise);
    }
}

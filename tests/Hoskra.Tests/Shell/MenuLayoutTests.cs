using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

/// <summary>The main menu as a player sees it, at the window shapes players use.</summary>
public class MenuLayoutTests
{
    private static MenuRig Menu(int width, int height, bool startPanel = false) => new(startPanelSeen: !startPanel, before: e =>
    {
        e.Screen.Width = width;
        e.Screen.Height = height;
    });

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void The_start_panel_leaves_the_menu_title_in_view(int width, int height)
    {
        using var m = Menu(width, height, startPanel: true);
        Assert.True(m.Active("StartPanel"));
        var box = m.Object("StartPanel/Box").GetComponent<UIRect>()!.GetScreenRect();
        var title = m.Object("MenuCanvas/Title").GetComponent<UIRect>()!.GetScreenRect();
        Assert.False(Overlap(box, title), $"start panel {box} over the title {title}");
        Assert.True(box.Y >= 0 && box.Y + box.Height <= height, $"start panel {box} off a {width}x{height} window");
        Assert.NotEqual("HOSKRA", m.Object("StartPanel/Box/Title").GetComponent<UIText>()!.Text);
    }

    // Rays through the bottom of the window and a little above it land on the ground, and the
    // mist lies over that ground, so no bare edge shows under the trees.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]
    public void The_ground_and_its_mist_reach_the_bottom_of_the_window(int width, int height)
    {
        using var m = Menu(width, height);
        var camera = m.Engine.FindObjectOfType<Camera>()!;
        var ground = m.Object("MenuTreeLine").GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var mist = m.Object("MenuMist").GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        foreach (var v in new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 0.2f), new Vector2(1, 0.2f) })
        {
            var (o, d) = camera.ViewportPointToRay(v);
            Assert.True(d.Y < 0, $"ray at {v} looks up");
            var onGround = o + d * ((ground.Max.Y - o.Y) / d.Y);
            Assert.True(onGround.X > ground.Min.X && onGround.X < ground.Max.X && onGround.Z > ground.Min.Z && onGround.Z < ground.Max.Z, $"ray at {v} misses the ground at {onGround}");
            var onMist = o + d * ((mist.Min.Y - o.Y) / d.Y);
            Assert.True(onMist.X > mist.Min.X && onMist.X < mist.Max.X && onMist.Z > mist.Min.Z && onMist.Z < mist.Max.Z, $"ray at {v} misses the mist at {onMist}");
        }
    }

    [Fact]
    public void Tiles_without_a_downloaded_picture_show_cover_art_of_their_own()
    {
        // No picture has come in this run (the loader keeps them for the whole run).
        MoreGame.moreGameImage = Array.Empty<Sprite?>();
        using var m = Menu(1280, 720);
        m.Click("MoreGamesButton");
        var arts = Enumerable.Range(0, MenuShellPopups.MoreGamesTiles).Select(i =>
        {
            Assert.True(m.Active("MoreGameTile" + i + "/Placeholder"));
            Assert.False(m.Active("MoreGameTile" + i + "/Image"));
            var art = m.Object("MoreGameTile" + i + "/Placeholder/Art").GetComponent<UIImage>()!;
            Assert.True(art.IsActiveAndEnabled);
            return art.Sprite!;
        }).ToList();
        Assert.Equal(arts.Count, arts.Distinct().Count());
        foreach (var sprite in arts)
        {
            // A picture, not a plain square: many shades, dark land under a lighter sky.
            Assert.True(sprite.Pixels.Distinct().Count() > 50, sprite.Name + " is nearly flat");
            Assert.True(Luma(sprite, 0.5f, 0.1f) > Luma(sprite, 0.5f, 0.93f), sprite.Name + " has no land under its sky");
        }
    }

    private static float Luma(Sprite s, float u, float v)
    {
        uint p = s.Pixels[(int)(v * (s.Height - 1)) * s.Width + (int)(u * (s.Width - 1))];
        float r = p & 0xFF, g = (p >> 8) & 0xFF, b = (p >> 16) & 0xFF;
        return 0.3f * r + 0.59f * g + 0.11f * b;
    }

    // The arrows and the D-pad walk the column and the row under it: left and right keep to the
    // row, down from the column's foot lands in the row and up from the row goes back to it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arrows_and_the_pad_walk_the_column_and_the_row(bool pad)
    {
        using var m = Menu(1280, 720);
        var panel = m.Object("MenuCanvas").GetComponent<UIPanel>()!;
        var steps = new (char Dir, string Focus)[]
        {
            ('D', "SettingsButton"), ('D', "MoreGamesButton"), ('D', "RateUsButton"), ('D', "QuitButton"),
            ('D', "ChestButton"), ('R', "PrivacyButton"), ('R', "SocialButton"), ('L', "PrivacyButton"),
            ('L', "ChestButton"), ('L', "FreeCashButton"), ('U', "QuitButton"), ('U', "RateUsButton"),
        };
        Assert.Equal("PlayButton", panel.Focused?.Name);
        foreach (var (dir, focus) in steps)
        {
            if (pad) m.Tap(dir switch { 'D' => GamepadButton.DPadDown, 'U' => GamepadButton.DPadUp, 'L' => GamepadButton.DPadLeft, _ => GamepadButton.DPadRight });
            else m.Tap(dir switch { 'D' => Key.Down, 'U' => Key.Up, 'L' => Key.Left, _ => Key.Right });
            m.Step(30);
            Assert.Equal(focus, panel.Focused?.Name);
        }
    }
}

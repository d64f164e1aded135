using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Chain;

/// <summary>The HUD's dialogues as a modal stack: what keys do under each, and who may start the clock.</summary>
public class ModalPanelTests
{
    private static ChainScene Load() => ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));

    private static SceneObject Open(ChainScene s, string panel)
    {
        switch (panel)
        {
            case "pause": s.Press(Key.Escape); return s.Hud.GamePaused;
            case "help": s.Press(Key.H); return s.Hud.HelpDialogue;
            case "confirm":
                s.Press(Key.Escape);
                Assert.True(s.Hud.Buttons["NewGame"].Click());
                s.Frames(1);
                return s.Hud.NewGameConfirm;
            case "gameover":
                s.Player.ApplyDamage(1000f, null, false);
                s.Seconds(2.5f);
                return s.Hud.GameoverPanel;
            case "menu": s.Press(Key.Tab); return s.Hud.MenuPanel;
        }
        throw new ArgumentException(panel);
    }

    private static SceneObject? Named(ChainScene s, string? name) => name switch
    {
        null => null,
        "pause" => s.Hud.GamePaused,
        "help" => s.Hud.HelpDialogue,
        "confirm" => s.Hud.NewGameConfirm,
        "gameover" => s.Hud.GameoverPanel,
        "menu" => s.Hud.MenuPanel,
        _ => throw new ArgumentException(name),
    };

    private static Key KeyOf(string k) => k switch
    {
        "Esc" => Key.Escape,
        "Tab" => Key.Tab,
        "T" => Key.T,
        "H" => Key.H,
        "Enter" => Key.Enter,
        "E" => Key.E,
        _ => throw new ArgumentException(k),
    };

    // Every key that ever changed the time scale, under every dialogue that stops it. A dialogue
    // that is still showing always means a stopped clock; only its own buttons (here: its safe
    // button, pressed by Esc or the key that opened it) start it again.
    [Theory]
    [InlineData("pause", "Tab", "pause", 0f)]
    [InlineData("pause", "Tab,Tab", "pause", 0f)]
    [InlineData("pause", "T", "pause", 0f)]
    [InlineData("pause", "H", "pause", 0f)]
    [InlineData("pause", "Esc", null, 1f)]
    [InlineData("pause", "Esc,Tab,Tab", null, 1f)]
    [InlineData("help", "Tab", "help", 0f)]
    [InlineData("help", "T", "help", 0f)]
    [InlineData("help", "Esc", null, 1f)]
    [InlineData("help", "H", null, 1f)]
    [InlineData("help", "Esc,Tab", "menu", 0f)]
    [InlineData("confirm", "Esc", "pause", 0f)]
    [InlineData("confirm", "Tab", "confirm", 0f)]
    [InlineData("confirm", "T", "confirm", 0f)]
    [InlineData("confirm", "Enter", "pause", 0f)]
    [InlineData("confirm", "Esc,Esc", null, 1f)]
    [InlineData("gameover", "Tab", "gameover", 0f)]
    [InlineData("gameover", "Esc", "gameover", 0f)]
    [InlineData("gameover", "Tab,Tab", "gameover", 0f)]
    [InlineData("gameover", "T", "gameover", 0f)]
    [InlineData("gameover", "H", "gameover", 0f)]
    [InlineData("gameover", "E", "gameover", 0f)]
    [InlineData("menu", "T", "menu", 0f)]
    [InlineData("menu", "H", "menu", 0f)]
    [InlineData("menu", "Esc", null, 1f)]
    [InlineData("menu", "Tab", null, 1f)]
    public void No_key_starts_the_clock_under_a_dialogue_that_stopped_it(string panel, string keys, string? expectTop, float expectScale)
    {
        var s = Load();
        var opened = Open(s, panel);
        Assert.True(opened.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        foreach (var k in keys.Split(','))
        {
            s.Press(KeyOf(k));
            s.Frames(2);
            AssertClockStopsUnderEveryFreezingPanel(s);
        }
        var top = s.Engine.UI.Top;
        Assert.Same(Named(s, expectTop), top?.SceneObject);
        Assert.Equal(expectScale, s.Engine.Time.TimeScale, 3);
    }

    private static void AssertClockStopsUnderEveryFreezingPanel(ChainScene s)
    {
        foreach (var p in s.Engine.UI.Panels)
            if (p.FreezesTime) Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_game_over_screen_holds_the_clock_and_its_buttons_restart()
    {
        var s = Load();
        Open(s, "gameover");
        // A hit far beyond what was left stops health at 0, and the death screen reads 0, shadow and all.
        Assert.Equal(0f, s.Player.hitPoints);
        Assert.Equal("Health : 0", s.Hud.HealthText.GetComponent<UIText>()!.Text);
        Assert.Equal("Health : 0", s.Hud.HealthShadow.GetComponent<UIText>()!.Text);
        // Nothing the witch or the zombies could do happens while it shows.
        double t = s.Engine.Time.Time;
        s.Press(Key.Tab); s.Press(Key.Escape); s.Press(Key.T);
        s.Seconds(1f);
        Assert.Equal(t, s.Engine.Time.Time, 6);
        // Any other path that would start it (a stray routine, bullet time easing back) is refused.
        int refused = s.Engine.Time.RefusedRestarts;
        s.Engine.Time.TimeScale = 1f;
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(refused + 1, s.Engine.Time.RefusedRestarts);
        // Its own button does start it (and reloads the scene).
        s.Press(Key.Enter);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_new_game_question_keeps_the_game_and_its_coins()
    {
        var s = Load();
        Constants.Coins = 345;
        Open(s, "confirm");
        var panel = s.Hud.NewGameConfirm.GetComponent<UIPanel>()!;
        s.Frames(1);
        Assert.Same(s.Hud.Buttons["NewGameNo"], panel.Focused);
        s.Press(Key.Enter);
        Assert.False(s.Hud.NewGameConfirm.ActiveSelf);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(345, Constants.Coins);
        // Moving the focus to the destructive choice is a deliberate step.
        s.Hud.Buttons["NewGame"].Click();
        s.Frames(1);
        s.Press(Key.Left);
        Assert.Same(s.Hud.Buttons["NewGameYes"], panel.Focused);
    }

    [Fact]
    public void The_pause_panel_focus_moves_down_its_column_and_wraps()
    {
        var s = Load();
        Open(s, "pause");
        var panel = s.Hud.GamePaused.GetComponent<UIPanel>()!;
        var order = s.Engine.UI.FocusOrder(panel);
        Assert.Equal(new[] { "ResumeButton", "SettingsButton", "JournalButton", "RestartButton", "NewGameButton", "HomeButton" }, order.Select(b => b.Name).ToArray());
        s.Frames(1);
        var seen = new List<string> { panel.Focused!.Name };
        for (int i = 0; i < 6; i++)
        {
            s.Press(Key.Down);
            seen.Add(panel.Focused!.Name);
        }
        Assert.Equal(new[] { "ResumeButton", "SettingsButton", "JournalButton", "RestartButton", "NewGameButton", "HomeButton", "ResumeButton" }, seen);
        s.Press(Key.Up);
        Assert.Equal("HomeButton", panel.Focused!.Name);
        // The pad does the same, and A presses.
        s.Input.Set(GamepadButton.DPadDown, true); s.Frames(1); s.Input.Set(GamepadButton.DPadDown, false); s.Frames(1);
        Assert.Equal("ResumeButton", panel.Focused!.Name);
        s.Input.Set(GamepadButton.A, true); s.Frames(1); s.Input.Set(GamepadButton.A, false); s.Frames(1);
        Assert.False(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void B_on_the_pad_backs_out_of_the_help_dialogue()
    {
        var s = Load();
        Open(s, "help");
        s.Input.Set(GamepadButton.B, true); s.Frames(1); s.Input.Set(GamepadButton.B, false); s.Frames(1);
        Assert.False(s.Hud.HelpDialogue.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        // The press that closed it did not also crouch the player (B is crouch in play).
        Assert.False(s.Engine.Input.GetButton("Crouch"));
    }

    [Fact]
    public void A_click_behind_a_dialogue_reaches_nothing_and_one_on_it_works()
    {
        var s = Load();
        s.Engine.Screen.CursorLocked = false;
        Open(s, "pause");
        var help = s.Hud.Buttons["Help"];
        int helpClicks = help.ClickCount;
        // The help button's spot at the top right, behind the pause backdrop.
        var at = Centre(s, s.Hud.HelpButton.GetComponent<UIRect>()!);
        s.Input.Click(at); s.Frames(2);
        Assert.Equal(helpClicks, help.ClickCount);
        Assert.False(s.Hud.HelpDialogue.ActiveSelf);
        // Called from code, a button behind the top panel refuses too.
        Assert.False(help.Click());
        // The pause panel's own Resume takes an instant click.
        s.Input.Click(Centre(s, s.Hud.Buttons["Resume"].GetComponent<UIRect>()!)); s.Frames(2);
        Assert.False(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        // The click was the panel's, not a shot.
        Assert.False(s.Engine.Input.GetButton("Fire1"));
    }

    [Fact]
    public void An_instant_click_on_the_help_button_opens_the_dialogue()
    {
        var s = Load();
        s.Engine.Screen.CursorLocked = false;
        s.Input.Click(Centre(s, s.Hud.HelpButton.GetComponent<UIRect>()!));
        s.Frames(2);
        Assert.True(s.Hud.HelpDialogue.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Freeing_the_cursor_over_a_button_does_not_take_the_focus_but_moving_onto_one_does()
    {
        var s = Load();
        // Captured, the pointer sits wherever; freeing it for the pause panel puts it over Restart.
        s.Engine.Screen.CursorLocked = true;
        s.Input.MousePosition = new Vector2(10, 10);
        s.Frames(1);
        var restart = Centre(s, s.Hud.Buttons["Restart"].GetComponent<UIRect>()!);
        s.Input.Hold(Key.Escape);
        s.Frames(1);
        // The host frees the cursor after that frame, and the system puts it over Restart.
        s.Input.Release(Key.Escape);
        s.Input.MousePosition = restart;
        s.Frames(2);
        Assert.False(s.Engine.Screen.CursorLocked);
        var panel = s.Hud.GamePaused.GetComponent<UIPanel>()!;
        Assert.Same(s.Hud.Buttons["Resume"], panel.Focused);
        // The player's own move onto a button does move the focus there.
        s.Input.MousePosition = restart + new Vector2(20, 0);
        s.Frames(1);
        Assert.Same(s.Hud.Buttons["Restart"], panel.Focused);
    }

    /// <summary>The centre of a control in window pixels, top-left origin.</summary>
    private static Vector2 Centre(ChainScene s, UIRect r)
    {
        var c = r.GetScreenRect().Center;
        return new Vector2(c.X, s.Engine.Screen.Height - c.Y);
    }
}

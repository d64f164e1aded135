using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>Rebinding on the settings screen with the scripted input: two slots, conflicts, reset, pad buttons.</summary>
public class RebindingTests
{
    private static ChainScene OnControls()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Press(Key.Escape);
        Assert.True(s.Hud.Buttons["Settings"].Click());
        s.Frames(1);
        return s;
    }

    private static BindingSlot Slot(ChainScene s, string action, int slot)
        => s.Hud.Settings.BindingSlots.Single(b => b.Row.Name == action && b.Slot == slot);

    /// <summary>Presses a slot, lets go, then presses the given key or pad button and lets go.</summary>
    private static void Bind(ChainScene s, string action, int slot, Key key = Key.None, GamepadButton? pad = null)
    {
        Assert.True(Slot(s, action, slot).Press());
        s.Frames(2);
        if (pad is { } p) { s.Input.Set(p, true); s.Frames(1); s.Input.Set(p, false); }
        else { s.Input.Hold(key); s.Frames(1); s.Input.Release(key); }
        s.Frames(1);
    }

    private static string Shown(ChainScene s, string action, int slot) => Slot(s, action, slot).Label!.Text;

    private static bool UseFires(ChainScene s, Key key = Key.None, GamepadButton? pad = null)
    {
        bool seen = false;
        if (pad is { } p) s.Input.Set(p, true); else s.Input.Hold(key);
        for (int i = 0; i < 3; i++) { s.Frames(1); seen |= s.Engine.Input.GetButton("Use"); }
        if (pad is { } q) s.Input.Set(q, false); else s.Input.Release(key);
        s.Frames(2);
        return seen;
    }

    private static void Leave(ChainScene s)
    {
        s.Press(Key.Escape); // the settings screen
        Assert.True(s.Hud.Buttons["Resume"].Click());
        s.Frames(2);
    }

    [Theory]
    // Slot 0 from E to F; slot 1 from pad Y to Backspace-free key G.
    [InlineData("Use", 0, Key.F, "F", "Flashlight")]
    [InlineData("Use", 1, Key.G, "G", "Throw grenade")]
    [InlineData("Use", 0, Key.K, "K", null)]
    public void A_key_put_on_a_slot_drives_the_action_and_a_conflict_is_moved_and_named(string action, int slot, Key key, string shown, string? movedFrom)
    {
        var s = OnControls();
        Bind(s, action, slot, key);
        Assert.Equal(shown, Shown(s, action, slot));
        var note = s.Hud.Settings.Note!.Text;
        if (movedFrom == null) Assert.Equal("", note);
        else
        {
            Assert.StartsWith(shown + " was on " + movedFrom, note);
            // The other action took this slot's old binding: nobody has the key twice.
            var other = KeyBindings.Rows.Single(r => r.Label == movedFrom);
            Assert.DoesNotContain(KeyBindings.Current(s.Engine.Input.Map, other), b => b is { } v && v.Key == key);
        }
        Assert.True(s.Engine.Preferences.HasKey(KeyBindings.KeyPrefix + action));
        Leave(s);
        Assert.True(UseFires(s, key));
    }

    [Fact]
    public void Both_slots_work_and_the_old_key_no_longer_does()
    {
        var s = OnControls();
        Bind(s, "Use", 0, Key.K);
        Bind(s, "Use", 1, Key.L);
        Leave(s);
        Assert.True(UseFires(s, Key.K));
        Assert.True(UseFires(s, Key.L));
        Assert.False(UseFires(s, Key.E));
        Assert.False(UseFires(s, pad: GamepadButton.Y));
    }

    [Fact]
    public void A_pad_button_binds_and_a_pad_conflict_swaps()
    {
        var s = OnControls();
        // Pad X was Reload's: Reload takes Use's old slot-1 binding (pad Y).
        Bind(s, "Use", 1, pad: GamepadButton.X);
        Assert.Equal("Pad X", Shown(s, "Use", 1));
        Assert.Equal("Pad Y", Shown(s, "Reload", 1));
        Leave(s);
        Assert.True(UseFires(s, pad: GamepadButton.X));
        Assert.False(UseFires(s, pad: GamepadButton.Y));
    }

    [Fact]
    public void Esc_cancels_the_wait_without_leaving_the_screen()
    {
        var s = OnControls();
        Assert.True(Slot(s, "Use", 0).Press());
        s.Frames(2);
        s.Press(Key.Escape);
        Assert.True(s.Hud.Settings.SceneObject.ActiveSelf);
        Assert.Null(s.Hud.Settings.Listening);
        Assert.Equal("E", Shown(s, "Use", 0));
        s.Press(Key.Escape);
        Assert.False(s.Hud.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reset_puts_every_default_back_and_the_bindings_survive_a_restart_until_then()
    {
        var s = OnControls();
        Bind(s, "Use", 0, Key.K);
        Leave(s);
        UI_Managger.Instance!.RestartGame(true);
        s.Frames(3);
        // A restart builds the input map afresh from the defaults and the stored bindings.
        GameScenes.RegisterAll(s.Engine);
        Assert.Equal("K", KeyBindings.Text(KeyBindings.Current(s.Engine.Input.Map, KeyBindings.Find("Use")!)[0]!.Value));
        s.Press(Key.Escape);
        s.Hud.Buttons["Settings"].Click();
        s.Frames(1);
        s.Hud.Settings.ResetBindings();
        Assert.Equal("E", Shown(s, "Use", 0));
        Assert.False(s.Engine.Preferences.HasKey(KeyBindings.KeyPrefix + "Use"));
    }

    [Theory]
    [InlineData("key:E|pad:Y", true)]
    [InlineData("mouse:Right|trigger:LeftTrigger", true)]
    [InlineData("none|none", true)]
    [InlineData("key:E", false)]
    [InlineData("key:Nope|none", false)]
    [InlineData("trigger:LeftX|none", false)]
    public void Stored_bindings_are_read_or_refused(string text, bool ok)
    {
        Assert.Equal(ok, KeyBindings.TryParseSlots(text, out var slots));
        if (ok) Assert.Equal(text, KeyBindings.Format(slots));
    }
}

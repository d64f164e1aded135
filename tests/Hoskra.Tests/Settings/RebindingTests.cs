/*
 * Drives the controls page the way a player would, with scripted keys and pad buttons, and checks
 * the screen, the input map and the stored preferences. Most tests open the page with OnControls,
 * change slots with Bind and go back to play with Leave before trying the result. A row has two
 * slots that can be changed and may have fixed bindings that stay. Later tests load stored text
 * straight into a map, or check hint and binding text without a scene.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>Rebinding on the settings screen with the scripted input: two slots, conflicts, reset, pad buttons.</summary>
public class RebindingTests
{
    /// <summary>
    /// Settings is reached through the pause panel, so the game is paused from here until Leave.
    /// The screen opens on the page with the binding slots.
    /// </summary>
    private static ChainScene OnControls()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Press(Key.Escape);
        Assert.True(s.Hud.Buttons["Settings"].Click());
        s.Frames(1);
        return s;
    }

    /// <summary>
    /// Single throws when no slot or more than one fits, so a wrong action name stops the test at
    /// once.
    /// </summary>
    private static BindingSlot Slot(ChainScene s, string action, int slot)
        => s.Hud.Settings.BindingSlots.Single(b => b.Row.Name == action && b.Slot == slot);

    /// <summary>Presses a slot, lets go, then presses the given key or pad button and lets go.</summary>
    private static void Bind(ChainScene s, string action, int slot, Key key = Key.None, GamepadButton? pad = null)
    {
        Assert.True(Slot(s, action, slot).Press());
        // The slot must be waiting before the new key goes down, so the press gets two frames to
        // settle.
        s.Frames(2);
        // A pad button, when given, is used instead of the key. It is held for one frame and let
        // go, so that it is not still down when the next step begins.
        if (pad is { } p) { s.Input.Set(p, true); s.Frames(1); s.Input.Set(p, false); }
        else { s.Input.Hold(key); s.Frames(1); s.Input.Release(key); }
        s.Frames(1);
    }

    private static string Shown(ChainScene s, string action, int slot) => Slot(s, action, slot).Label!.Text;

    /// <summary>
    /// Holds the input for three frames and counts Use as fired if any of them sees it. The frames
    /// after the release let the next call start with nothing held. Call it after Leave, when the
    /// game runs again.
    /// </summary>
    private static bool UseFires(ChainScene s, Key key = Key.None, GamepadButton? pad = null)
    {
        bool seen = false;
        if (pad is { } p) s.Input.Set(p, true); else s.Input.Hold(key);
        for (int i = 0; i < 3; i++) { s.Frames(1); seen |= s.Engine.Input.GetButton("Use"); }
        if (pad is { } q) s.Input.Set(q, false); else s.Input.Release(key);
        s.Frames(2);
        return seen;
    }

    /// <summary>
    /// Escape goes back from the settings to the pause panel, and Resume starts the game again.
    /// </summary>
    private static void Leave(ChainScene s)
    {
        s.Press(Key.Escape); // the settings screen
        Assert.True(s.Hud.Buttons["Resume"].Click());
        s.Frames(2);
    }

    [Theory]
    // Slot 0 from E to F; slot 1 from pad Y to Backspace-free key G.
    [InlineData("Use", 0, Key.F, "F", "Flashlight")]
    [InlineData("Use", 1, Key.G, "G", "Throw dynamite")]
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
            // With Use put on F, the flashlight takes over E and must no longer hold F. Empty
            // slots are null and are passed over.
            Assert.DoesNotContain(KeyBindings.Current(s.Engine.Input.Map, other), b => b is { } v && v.Key == key);
        }
        // The binding is stored as soon as it is made, before the screen is left.
        Assert.True(s.Engine.Preferences.HasKey(KeyBindings.KeyPrefix + action));
        // Another page's note line does not carry what the bindings said.
        s.Hud.Settings.ShowPage(1);
        Assert.Equal("", s.Hud.Settings.Note!.Text);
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
        // E and pad Y were the two bindings of Use. With both slots replaced neither may fire it,
        // as a binding added instead of replaced would.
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
        // Pad Y now belongs to Reload, so it must not fire Use as well.
        Assert.False(UseFires(s, pad: GamepadButton.Y));
    }

    [Fact]
    public void Esc_cancels_the_wait_without_leaving_the_screen()
    {
        var s = OnControls();
        Assert.True(Slot(s, "Use", 0).Press());
        s.Frames(2);
        // While a slot waits, Escape ends only the wait: the screen stays open and the slot keeps
        // E. The second Escape, with nothing waiting, closes the screen.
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
        // The restart erases the game's store, while bindings are kept in the preferences.
        UI_Managger.Instance!.RestartGame(true);
        s.Frames(3);
        // A restart builds the input map afresh from the defaults and the stored bindings.
        GameScenes.RegisterAll(s.Engine);
        Assert.Equal("K", KeyBindings.Text(KeyBindings.Current(s.Engine.Input.Map, KeyBindings.Find("Use")!)[0]!.Value));
        // The restart left the settings screen behind, so it is opened again before the reset.
        s.Press(Key.Escape);
        s.Hud.Buttons["Settings"].Click();
        s.Frames(1);
        s.Hud.Settings.ResetBindings();
        Assert.Equal("E", Shown(s, "Use", 0));
        // Reset removes the stored entry instead of writing the defaults into it.
        Assert.False(s.Engine.Preferences.HasKey(KeyBindings.KeyPrefix + "Use"));
    }

    /// <summary>
    /// Reads the axis while the key is down, then lets go and runs a frame so that the next reading
    /// starts from rest.
    /// </summary>
    private static float AxisWhileHeld(ChainScene s, string axis, Key key)
    {
        s.Input.Hold(key);
        s.Frames(1);
        float v = s.Engine.Input.GetAxisRaw(axis);
        s.Input.Release(key);
        s.Frames(1);
        return v;
    }

    /// <summary>
    /// In the MoveBack row, J goes into slot 1 in place of Down: J and S then give -1 on Vertical,
    /// and Down gives 0.
    /// </summary>
    [Theory]
    // The walking axes follow their rows: the new key walks, the old one no longer does, the other slot still does.
    [InlineData("MoveForward", 0, Key.K, "Vertical", 1f, Key.W, Key.Up)]
    [InlineData("MoveBack", 1, Key.J, "Vertical", -1f, Key.Down, Key.S)]
    [InlineData("MoveLeft", 0, Key.N, "Horizontal", -1f, Key.A, Key.Left)]
    [InlineData("MoveRight", 1, Key.M, "Horizontal", 1f, Key.Right, Key.D)]
    public void Movement_rebinds_like_any_action(string action, int slot, Key key, string axis, float push, Key gone, Key kept)
    {
        var s = OnControls();
        Bind(s, action, slot, key);
        Leave(s);
        Assert.Equal(push, AxisWhileHeld(s, axis, key));
        Assert.Equal(0f, AxisWhileHeld(s, axis, gone));
        Assert.Equal(push, AxisWhileHeld(s, axis, kept));
    }

    [Theory]
    // Rebinding both slots keeps what stays on the row.
    [InlineData("Crouch", "Crouch", null, GamepadButton.B)]
    [InlineData("Aim", "Zoom", GamepadAxis.LeftTrigger, null)]
    [InlineData("Pause", "Pause", null, null)]
    public void What_stays_on_a_row_outlives_rebinding_both_slots(string row, string button, GamepadAxis? trigger, GamepadButton? pad)
    {
        var s = OnControls();
        Bind(s, row, 0, Key.K);
        Bind(s, row, 1, Key.L);
        // The button is given apart from the row, as the Aim row is checked through Zoom.
        var list = s.Engine.Input.Map.Buttons[button];
        Assert.Contains(new ButtonBinding(Key.K), list);
        Assert.Contains(new ButtonBinding(Key.L), list);
        foreach (var f in KeyBindings.Find(row)!.Fixed) Assert.Contains(f, list);
        if (trigger is { } t) Assert.Contains(new ButtonBinding(PadTrigger: t), list);
        if (pad is { } p) Assert.Contains(new ButtonBinding(Pad: p), list);
        if (row == "Pause") Assert.Contains(new ButtonBinding(Key.Escape), list);
        // Two slots and the fixed bindings, nothing more: an old slot binding left in the list, or
        // a fixed one added twice, would raise the count.
        Assert.Equal(2 + KeyBindings.Find(row)!.Fixed.Length, list.Count);
    }

    /// <summary>
    /// Pad B is fixed on Crouch, so it cannot move to the other row as an ordinary conflict does.
    /// The whole change is refused, and the note says why.
    /// </summary>
    [Theory]
    [InlineData("Jump", 1, GamepadButton.B, "Pad B stays on Crouch")]
    [InlineData("Use", 0, GamepadButton.B, "Pad B stays on Crouch")]
    public void A_binding_that_stays_on_another_row_is_refused_and_the_slot_keeps_its_own(string action, int slot, GamepadButton pad, string note)
    {
        var s = OnControls();
        // Read before the attempt, to show that the refusal leaves the slot as it was.
        string before = Shown(s, action, slot);
        Bind(s, action, slot, pad: pad);
        Assert.StartsWith(note, s.Hud.Settings.Note!.Text);
        Assert.Equal(before, Shown(s, action, slot));
        Assert.Contains(new ButtonBinding(Pad: pad), s.Engine.Input.Map.Buttons["Crouch"]);
    }

    [Fact]
    public void Reset_brings_back_every_default_including_what_stays()
    {
        var s = OnControls();
        // A fresh default map to compare with, which the rebinding cannot have touched.
        var defaults = GameInput.CreateDefaultMap();
        Bind(s, "Crouch", 0, Key.K);
        Bind(s, "MoveForward", 0, Key.J);
        Bind(s, "Aim", 1, Key.L);
        s.Hud.Settings.ResetBindings();
        // The lists are compared in order, so a default that came back in another place would fail
        // too.
        foreach (var (name, list) in defaults.Buttons)
            Assert.Equal(list, s.Engine.Input.Map.Buttons[name]);
        foreach (var row in KeyBindings.Rows) Assert.False(s.Engine.Preferences.HasKey(KeyBindings.KeyPrefix + row.Name));
    }

    /// <summary>
    /// For Pause, Escape is fixed and is dropped, and pad Start moves up into slot 0. For Aim the
    /// trigger is dropped and slot 1 stays empty. The stored Crouch keys clash with nothing and are
    /// kept as they are.
    /// </summary>
    [Theory]
    // Kept by an older build: a binding that now stays on the row is dropped from its slot, not doubled.
    [InlineData("Pause", "key:Escape|pad:Start", "Pad Start", "-")]
    [InlineData("Aim", "mouse:Right|trigger:LeftTrigger", "Mouse right", "-")]
    [InlineData("Crouch", "key:C|key:LeftControl", "C", "Left Ctrl")]
    public void Stored_slots_are_mended_against_what_stays(string row, string stored, string slot0, string slot1)
    {
        var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        engine.Preferences.SetString(KeyBindings.KeyPrefix + row, stored);
        KeyBindings.Load(engine.Preferences, engine.Input.Map, engine.Log);
        var slots = KeyBindings.Current(engine.Input.Map, KeyBindings.Find(row)!);
        Assert.Equal(slot0, slots[0] is { } a ? KeyBindings.Text(a) : "-");
        Assert.Equal(slot1, slots[1] is { } b ? KeyBindings.Text(b) : "-");
        // Each fixed binding must be in the list exactly once, neither lost nor doubled by the
        // mending.
        foreach (var f in KeyBindings.Find(row)!.Fixed) Assert.Single(engine.Input.Map.Buttons[row], f);
    }

    [Fact]
    public void The_controls_menu_and_the_hints_name_the_bindings_as_they_are_now()
    {
        var s = OnControls();
        Bind(s, "Use", 0, Key.K);
        Bind(s, "NextWeapon", 0, Key.J);
        Leave(s);
        // The hint under the hand is written when the hand shows.
        s.Hud.HandIcon.SetActive(true);
        // The hint is found by its template, since its shown text changes with the binding.
        Assert.Equal("[K] use", s.Engine.FindObjectsOfType<KeyHint>(true).Single(h => h.Template.Contains("{Use}")).Target!.Text);
        s.Press(Key.Tab);
        var menu = s.Hud.MenuPanel.GetComponent<ControlsList>()!;
        Assert.True(s.Hud.MenuPanel.ActiveInHierarchy);
        // Each row must match AllText. The rows spelled out below catch a mistake in AllText
        // itself, which this comparison would share.
        for (int i = 0; i < KeyBindings.Rows.Length; i++)
            Assert.Equal(KeyBindings.AllText(s.Engine.Input.Map, KeyBindings.Rows[i]), menu.Keys[i]!.Text);
        Assert.Equal("K / Pad Y", menu.Keys[Array.FindIndex(KeyBindings.Rows, r => r.Name == "Use")]!.Text);
        Assert.Equal("J / Pad D-pad right", menu.Keys[Array.FindIndex(KeyBindings.Rows, r => r.Name == "NextWeapon")]!.Text);
        // The first row shows both slots and then the fixed stick direction, in that order.
        Assert.Equal("W / Up / left stick up", menu.Keys[0]!.Text);
    }

    /// <summary>
    /// A template shows one binding for an action: Use gives E and leaves out pad Y. An unknown
    /// name keeps its braces, and a brace that is never closed stays plain text.
    /// </summary>
    [Theory]
    [InlineData("{Pause} resume", "Esc resume")]
    [InlineData("[{Use}] use", "[E] use")]
    [InlineData("{Fire1} fire, {Aim} aim", "Mouse left fire, Mouse right aim")]
    [InlineData("{Nope} stays", "{Nope} stays")]
    [InlineData("no braces {", "no braces {")]
    public void Hint_templates_name_the_hint_binding(string template, string expected)
    {
        Assert.Equal(expected, KeyHint.Fill(template, GameInput.CreateDefaultMap()));
    }

    /// <summary>
    /// The text must hold two parts split by a bar, where none stands for an empty slot. A single
    /// part, an unknown key and LeftX as a trigger are all refused.
    /// </summary>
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
        // Writing the slots out again must give the same text, so storing and loading do not
        // change a binding.
        if (ok) Assert.Equal(text, KeyBindings.Format(slots));
    }
}

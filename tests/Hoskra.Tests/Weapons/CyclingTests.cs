/*
 * Drives weapon selection through the button, keys, wheel, pad and pointer, then checks which
 * entry is active and which index was stored. The first tests use Three(), a bare engine with
 * three plain objects; the later ones use a WeaponScene with the full set of six. Shown() turns
 * the active flags into one index that can be compared with PrefKeys.WeaponLoaded. The later tests
 * also cut off a reload or a blow by switching, and the last one measures what a switch allocates.
 * Input is scripted, so nothing happens until frames are stepped.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class CyclingTests
{
    /// <summary>A spawning component with three plain entries, entry 0 out.</summary>
    private static (Hoskra.Platform.Engine Engine, SpawnManager Spawn, SceneObject[] Entries) Three()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), InputSource = new ScriptedInput() });
        SpawnManager spawn = null!;
        var entries = new SceneObject[3];
        engine.LoadScene("cycle", e =>
        {
            // The array has to be filled before the SpawnManager is given it. Only entry 0 is
            // active, so a first step forward should show entry 1.
            for (int i = 0; i < 3; i++) { entries[i] = e.CreateObject("entry" + i); entries[i].SetActive(i == 0); }
            spawn = e.CreateObject("Player").AddComponent(new SpawnManager { Weapons = entries });
        });
        // The scene is stepped before it is handed out, so tests act on a running component and
        // not on one just built.
        engine.StepFrames(2);
        return (engine, spawn, entries);
    }

    /// <summary>
    /// Gives the index of the active entry, or -1 when none is active. The assertion in the loop
    /// fails on a second active entry, so a switch that forgets to hide the old weapon cannot pass.
    /// </summary>
    private static int Shown(SceneObject[] entries)
    {
        int shown = -1;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    [Fact]
    public void The_button_shows_the_next_entry_and_starts_over_after_the_last()
    {
        var (engine, spawn, entries) = Three();
        // Three() hands over ownership of the engine; this variable exists only to dispose it when
        // the test ends.
        using var _ = engine;
        // From entry 0 the presses give 1, 2, then wrap to 0; the fourth checks that stepping
        // still works after the wrap.
        foreach (int expected in new[] { 1, 2, 0, 1 })
        {
            spawn.OnWeaponsChangeButton();
            Assert.Equal(expected, Shown(entries));
            // The default of -1 keeps a missing key from passing as entry 0.
            Assert.Equal(expected, engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
        }
    }

    [Fact]
    public void After_closing_all_the_cycle_resumes_after_the_last_entry_shown()
    {
        var (engine, spawn, entries) = Three();
        using var _ = engine;
        spawn.OnWeaponsChangeButton();
        spawn.OnWeaponsChangeButton();
        spawn.OnAllWeaponsClose();
        Assert.Equal(-1, Shown(entries));
        // Three calls have been made by now, two presses and one close, which is the count
        // expected here.
        Assert.Equal(3, engine.Log.Entries.Count(l => l.Text == "Here"));
        spawn.OnWeaponsChangeButton();
        // Entry 2 was the last one out, so the next step wraps to 0.
        Assert.Equal(0, Shown(entries));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_stored_index_with_no_entry_falls_back_to_the_first_with_a_warning(int stored)
    {
        // The cases are one below the range, the first index past three entries, and one far
        // beyond.
        var (engine, spawn, entries) = Three();
        using var _ = engine;
        // With entry 2 out instead of entry 0, the fallback has to hide one entry and raise
        // another to satisfy Shown().
        entries[0].SetActive(false);
        entries[2].SetActive(true);
        engine.Store.SetInt(PrefKeys.WeaponLoaded, stored);
        int warnings = engine.Log.WarningCount;
        spawn.OnWeaponsChangeButton();
        Assert.Equal(0, Shown(entries));
        Assert.Equal(0, engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
        Assert.Equal(warnings + 1, engine.Log.WarningCount);
        // The fallback stored a valid 0, so the next press is an ordinary step to 1.
        spawn.OnWeaponsChangeButton();
        Assert.Equal(1, Shown(entries));
    }

    [Theory]
    // Number keys pick entry k-1, the wheel steps both ways; all store the index like the button.
    [InlineData(Key.D3, 0f, 2)]
    [InlineData(Key.D1, 0f, 0)]
    [InlineData(Key.None, -1f, 1)]
    [InlineData(Key.None, 1f, 5)]
    public void Keys_and_wheel_go_through_the_cycle(Key key, float wheel, int expected)
    {
        using var s = new WeaponScene();
        if (key != Key.None) s.Tap(key);
        else { s.Input.MouseWheel = wheel; s.Frames(1); s.Input.MouseWheel = 0f; }
        s.Frames(2);
        Assert.Equal(expected, Shown(s.Spawn.Weapons));
        Assert.Equal(expected, s.Engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
        Assert.Equal(WeaponsContent.ClassName(s.Spawn.Weapons[expected]), (string)StatusOf(s.Engine, "weapon")!);
    }

    [Theory]
    // The pad's D-pad: right is the next entry, left the one before (from the hatchet, the last).
    [InlineData("R", 1)]
    [InlineData("RR", 2)]
    [InlineData("L", 5)]
    [InlineData("LL", 4)]
    [InlineData("RRL", 1)]
    public void The_pad_steps_through_the_cycle_both_ways(string presses, int expected)
    {
        using var s = new WeaponScene();
        foreach (char p in presses)
        {
            var button = p == 'R' ? GamepadButton.DPadRight : GamepadButton.DPadLeft;
            // Letting the button up between letters makes "RR" two presses and not one long hold.
            // "RRL" therefore runs 0, 1, 2, 1.
            s.Input.Set(button, true); s.Frames(1); s.Input.Set(button, false); s.Frames(2);
        }
        Assert.Equal(expected, Shown(s.Spawn.Weapons));
        Assert.Equal(expected, s.Engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
    }

    [Fact]
    public void The_pad_flashlight_and_help_buttons_leave_the_weapon_alone()
    {
        using var s = new WeaponScene();
        var torch = s.Rig.Flashlight.SceneObject;
        bool lit = torch.ActiveSelf;
        foreach (var button in new[] { GamepadButton.DPadUp, GamepadButton.Back })
        {
            s.Input.Set(button, true); s.Frames(1); s.Input.Set(button, false); s.Frames(2);
        }
        // Over both buttons the torch must have changed state an odd number of times, so Back may
        // not undo what DPadUp did.
        Assert.Equal(!lit, torch.ActiveSelf);
        Assert.Equal(0, Shown(s.Spawn.Weapons));
    }

    [Theory]
    // Looking round (the pointer captured) there is no cursor: a click anywhere is a shot, the
    // weapon button's corner of the screen too. With the cursor free the button takes the click.
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_click_on_the_weapon_button_is_a_shot_only_while_the_pointer_is_captured(bool captured, bool captureOnClick)
    {
        using var s = new WeaponScene();
        var gun = s.Take<DBshotgun>(1);
        s.Load(gun, 2, 10);
        s.Engine.Screen.CursorLocked = captured;
        s.Engine.Screen.CaptureOnClick = captureOnClick;
        var r = s.Weapons.WeaponButton.GetComponent<UIRect>()!.GetScreenRect();
        // The rectangle and the mouse measure Y from opposite edges, so Y is flipped: on a screen
        // 720 high, a centre at 100 becomes 620.
        s.Input.MousePosition = new Vector2(r.Center.X, s.Engine.Screen.Height - r.Center.Y);
        s.Frames(1);
        int shots = s.Weapons.Caster.shotsFired;
        s.Input.Hold(MouseButton.Left);
        s.Frames(3);
        s.Input.Release(MouseButton.Left);
        s.Frames(3);

        // Captured, the click costs one cartridge (2 to 1) and entry 1 stays out. Free, it fires
        // nothing and the button steps from entry 1 to 2.
        Assert.Equal(captured ? shots + 1 : shots, s.Weapons.Caster.shotsFired);
        Assert.Equal(captured ? 1 : 2, Shown(s.Spawn.Weapons));
        Assert.Equal(captured ? 1 : 2, gun.currentammo);
        // The click must not alter the lock, even in the case where CaptureOnClick is true and the
        // cursor is free.
        Assert.Equal(captured, s.Engine.Screen.CursorLocked);
    }

    [Fact]
    public void The_flashlight_key_switches_the_torch_and_the_weapons_button_puts_it_out()
    {
        using var s = new WeaponScene();
        var torch = s.Rig.Flashlight.SceneObject;
        Assert.True(torch.ActiveSelf);
        s.Tap(Key.F);
        Assert.False(torch.ActiveSelf);
        s.Frames(1);
        s.Tap(Key.F);
        // The torch is lit again first, so the last check shows that OnWeaponsButton put it out.
        Assert.True(torch.ActiveSelf);
        s.Spawn.OnWeaponsButton();
        Assert.False(torch.ActiveSelf);
    }

    [Fact]
    public void A_weapon_put_away_mid_reload_lets_go_of_every_lock_and_reloads_when_raised_again()
    {
        using var s = new WeaponScene();
        var gun = s.Take<DBshotgun>(1);
        // An empty magazine with a reserve starts its reload without R being pressed.
        s.Load(gun, 0, 24);
        s.Frames(1);
        Assert.True(gun.IsReloading);
        Assert.False(s.Switcher.canSwitch);
        s.Seconds(0.3f);
        s.Tap(Key.Q);
        s.Frames(1);
        Assert.False(gun.SceneObject.ActiveSelf);
        Assert.False(gun.IsReloading);
        Assert.True(s.Switcher.canSwitch);
        Assert.True(s.Rig.Controller.canclimb);
        // The reload was cut off before any cartridge moved, so both counts are as loaded.
        Assert.Equal((0, 24), (gun.currentammo, gun.ammo));

        s.Spawn.OnWeaponSelect(1);
        s.Frames(1);
        Assert.Contains("ready", WeaponScene.Clips(gun).PlayLog);
        // Raised with its magazine still empty, the gun begins a new reload, which takes 2 from 24
        // and leaves 22.
        s.Seconds(1f);
        s.UntilIdle(gun);
        Assert.Equal((2, 22), (gun.currentammo, gun.ammo));
        Assert.True(gun.CanFire);
    }

    [Fact]
    public void A_melee_blow_cut_off_by_cycling_hides_its_object_and_leaves_the_hatchet_ready()
    {
        using var s = new WeaponScene();
        var hatchet = s.Spawn.Weapons[0].GetComponent<Hatchet>()!;
        s.Seconds(1f);
        s.Tap(Key.V);
        Assert.True(s.Weapons.Melee.ActiveSelf);
        Assert.True(hatchet.Retracted);
        // Switching in mid-blow must hide the melee object at once. The hatchet's Retracted flag
        // is checked only after it has been selected again and had time to come up.
        s.Tap(Key.Q);
        Assert.False(s.Weapons.Melee.ActiveSelf);

        s.Spawn.OnWeaponSelect(0);
        s.Seconds(0.8f);
        Assert.False(hatchet.Retracted);
        Assert.True(hatchet.CanFire);
    }

    [Fact]
    public void After_cycling_away_mid_reload_the_player_climbs_the_tower_ladder()
    {
        using var s = new WeaponScene(forest: true, seed: 3);
        var world = s.World!;
        var tower = world.Tower.Transform;
        var outward = tower.Forward;
        var foot = world.Ladder.Transform.Position;
        // The player starts 4 units out from the ladder's foot, slightly above the ground and
        // facing the tower, so holding W walks straight to it.
        s.Rig.Player.Transform.Position = world.OnGround(foot.X + outward.X * 4f, foot.Z + outward.Z * 4f) + Vector3.UnitY * 0.05f;
        s.Rig.Player.Transform.Rotation = GameMath.LookRotation(-outward);
        var gun = s.Take<Firearm>(4);
        s.Seconds(0.5f);
        s.Load(gun, 1, 30);
        s.Tap(Key.R);
        s.Seconds(0.6f);
        Assert.True(gun.IsReloading);
        s.Tap(Key.Q);
        s.Frames(1);
        Assert.True(s.Switcher.canSwitch);

        s.Input.Hold(Key.W);
        bool climbed = false;
        // Allows 600 frames, ten seconds at 60 a second, and stops as soon as the player is on the
        // ladder and off the ground.
        for (int i = 0; i < 60 * 10 && !climbed; i++)
        {
            s.Frames(1);
            climbed = s.Rig.Controller.climbladder && !s.Rig.Capsule.IsGrounded;
        }
        Assert.True(climbed, "never got onto the ladder");
        float y = s.Rig.Player.Transform.Position.Y;
        s.Seconds(1.5f);
        Assert.True(s.Rig.Player.Transform.Position.Y > y + 1.5f, "did not climb");
        Assert.True(s.Switcher.hideWeapon);
        // Loaded with 1 + 30, the gun must still total 31, however far the interrupted reload got.
        Assert.Equal(31, gun.currentammo + gun.ammo);
    }

    /// <summary>
    /// Going round the whole set with the number keys, the stored choice kept in a real store on
    /// disk: once every weapon has been out, a switch leaves no garbage behind (a fight switches
    /// often, and each byte of it is paid for in frames).
    /// </summary>
    [Fact]
    public void A_weapon_switch_with_the_store_on_disk_allocates_next_to_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hoskra-switch-" + Guid.NewGuid().ToString("N"));
        var log = new DebugLog();
        try
        {
            // Scoped to the try block, the scene is disposed before the finally block deletes the
            // store's folder.
            using var s = new WeaponScene(store: SettingsStore.Open(dir, log));
            // Starts at D2 because entry 0 is already out and ends at D1, so each round finishes
            // where it began and every tap is a real change.
            Key[] keys = { Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D1 };
            void Round()
            {
                foreach (var k in keys) { s.Tap(k); s.Frames(3); }
            }
            // Two unmeasured rounds bring every weapon out first, which keeps first-use
            // allocations out of the figure.
            Round();
            Round();
            long bytes = AllocationProbe.LeastPerRound(Round);
            Assert.Equal(0, s.Engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
            // Makes sure the figure was taken with a store that really persists.
            Assert.True(s.Engine.Store.IsPersistent);
            double perSwitch = bytes / (double)keys.Length;
            Console.WriteLine($"weapon switch: {perSwitch:0} bytes each");
            // The limit is an average: six switches may allocate 96 bytes between them.
            Assert.True(perSwitch <= 16, $"{bytes} bytes for {keys.Length} switches");
        }
        finally
        {
            log.Dispose();
            // A folder that cannot be removed because of an I/O error must not fail the test or
            // hide its result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the value of the first status entry with this name, or null if there is none.
    /// </summary>
    internal static object? StatusOf(Hoskra.Platform.Engine engine, string name)
    {
        foreach (var kv in engine.Status.Read()) if (kv.Key == name) return kv.Value;
        return null;
    }
}

/*
 * Runs a loaded scene and checks the player's vitals: health, hunger, thirst, blocking, zoom,
 * bullet time and the game-over screen. Every test loads its own ChainScene, changes s.Player or
 * presses keys, moves the clock with Frames or Seconds where time matters, then reads back player
 * fields, HUD objects, the time scale and sound counts. Steps within a test depend on their order,
 * because damage ticks, the game-over delay and sound counts all build up from the moment the
 * scene loads. Waits sit just short of or just past a limit, such as 1.9 s and then 0.2 s around a
 * 2 s delay.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Chain;

public class VitalsTests
{
    /// <summary>
    /// The stage goes into the store under ObjectivesCompleted. Only the game-over test passes one,
    /// because its tip depends on it.
    /// </summary>
    private static ChainScene Load(int stage = 0) => ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, stage));


    /// <summary>
    /// The cap is 200, not the starting 100: 190 + 20 stops at 200, while 100 + 35 gives the full
    /// 135. A start of 0.5 stays put because health below 1 already counts as dead.
    /// </summary>
    [Theory]
    [InlineData(190f, 20f, 200f)]
    [InlineData(100f, 35f, 135f)]
    [InlineData(50f, -10f, 40f)]
    [InlineData(0.5f, 20f, 0.5f)]
    public void Healing_is_capped_and_a_negative_heal_is_damage(float start, float heal, float expected)
    {
        var s = Load();
        s.Player.hitPoints = start;
        s.Player.HealPlayer(heal, false);
        Assert.Equal(expected, s.Player.hitPoints, 3);
        Assert.Equal(heal < 0, s.Hud.PainFade.ActiveSelf);
    }

    [Fact]
    public void Hunger_rises_every_7_seconds_and_starving_costs_5_health_every_3_seconds()
    {
        var s = Load();
        // The extra 0.1 s carries the clock past the 7 s step; the next wait ends at 14.1 s, just
        // past the second one.
        s.Seconds(7.1f);
        Assert.Equal(1, s.Player.hungerPoints);
        Assert.Equal(1, s.Player.thirstPoints);
        s.Seconds(7f);
        Assert.Equal(2, s.Player.hungerPoints);
        Assert.Equal("Hunger : 2", s.Hud.HungerText.GetComponent<UIText>()!.Text);
        Assert.Equal("Hunger : 2", s.Hud.HungerShadow.GetComponent<UIText>()!.Text);

        // With thirst off, hunger is the only need that can take health. Adding 200 to the 2
        // points already there also shows that hunger is held at 100.
        s.Player.usePlayerThirst = false;
        s.Player.UpdateHunger(200);
        Assert.Equal(100, s.Player.hungerPoints);
        float hp = s.Player.hitPoints;
        // The first tick comes at once (the last one is long past), then one every 3 seconds.
        s.Frames(1);
        Assert.Equal(hp - 5, s.Player.hitPoints, 3);
        Assert.True(s.Hud.PainFade.ActiveSelf);
        // 2.9 s stops just short of the next tick and the 0.2 s after it crosses 3 s, which pins
        // the interval from both sides.
        s.Seconds(2.9f);
        Assert.Equal(hp - 5, s.Player.hitPoints, 3);
        s.Seconds(0.2f);
        Assert.Equal(hp - 10, s.Player.hitPoints, 3);
        // A starvation tick also stamps timeLastDamaged, so the stamp must lie within the last 0.2
        // s wait.
        Assert.InRange(s.Engine.Time.TimeF - s.Player.timeLastDamaged, 0f, 0.2f);
    }

    /// <summary>
    /// Both limits are exclusive: 65 is still plain, 66 to 85 is yellow and 86 is red. A fresh
    /// scene starts at 0 hunger, so the amount added is the amount shown.
    /// </summary>
    [Theory]
    [InlineData(65f, false, false)]
    [InlineData(66f, true, false)]
    [InlineData(85f, true, false)]
    [InlineData(86f, false, true)]
    public void Hunger_text_colours(float hunger, bool yellow, bool red)
    {
        var s = Load();
        s.Player.UpdateHunger(hunger);
        var c = s.Hud.HungerText.GetComponent<UIText>()!.Color;
        Assert.Equal(yellow, c == FPSPlayer.TextYellow);
        Assert.Equal(red, c == FPSPlayer.TextRed);
    }

    /// <summary>
    /// Here the limits are inclusive: yellow starts at 40 and red at 25. Halves go to the even
    /// neighbour, so 12.5 shows as 12 but 13.5 as 14.
    /// </summary>
    [Theory]
    [InlineData(41f, "Health : 41", false, false)]
    [InlineData(40f, "Health : 40", true, false)]
    [InlineData(25f, "Health : 25", false, true)]
    [InlineData(12.5f, "Health : 12", false, true)]
    [InlineData(13.5f, "Health : 14", false, true)]
    public void Health_text_rounds_halves_to_even_and_turns_yellow_then_red(float health, string text, bool yellow, bool red)
    {
        var s = Load();
        s.Player.hitPoints = 100;
        // Health is lowered by a hit, so the label must be refreshed by the damage itself; 87.5
        // damage leaves 12.5, for example.
        s.Player.ApplyDamage(100 - health);
        var t = s.Hud.HealthText.GetComponent<UIText>()!;
        Assert.Equal(text, t.Text);
        Assert.Equal(text, s.Hud.HealthShadow.GetComponent<UIText>()!.Text);
        Assert.Equal(yellow, t.Color == FPSPlayer.TextYellow);
        Assert.Equal(red, t.Color == FPSPlayer.TextRed);
    }

    /// <summary>
    /// Small hits scale evenly, 0.005 giving 0.03125 and 0.01 giving twice that. Zooming cuts the
    /// kick to a third, and a hit of 50 is held at 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.005f, false, 0.03125f)]
    [InlineData(0.01f, false, 0.0625f)]
    [InlineData(0.01f, true, 0.0625f / 3f)]
    [InlineData(50f, false, 0.15f)]
    public void The_camera_kick_fraction(float damage, bool zoomed, float expected)
    {
        var s = Load();
        s.Player.zoomed = zoomed;
        // The rotation is taken before the hit and compared with no frame in between, so the kick
        // has to turn the camera inside ApplyDamage.
        var before = s.Camera.Transform.LocalRotation;
        s.Player.ApplyDamage(damage);
        Assert.Equal(expected, s.Player.LastKickFraction, 5);
        Assert.NotEqual(before, s.Camera.Transform.LocalRotation);
    }

    [Fact]
    public void A_blocked_melee_hit_deals_a_quarter_and_plays_the_block_sound()
    {
        var s = Load();
        var shield = s.PlayerObj.GetComponent<WeaponSet>()!;
        // A defence of 0.75 lets a quarter through: 20 damage becomes 5, and 100 health becomes
        // 95.
        var block = new WeaponState { zoomIsBlock = true, blockDefense = 0.75f, blockCoverage = 0.3f, onlyBlockMelee = true, blockSound = SoundBank.Get(SoundBank.Block) };
        s.Engine.CreateObject("Shield", s.Camera.Transform).AddComponent(block);
        shield.currentWeapon = block;
        // Since zoomIsBlock is set, zooming is what raises the block; the weapon must also be the
        // current one.
        s.Player.zoomed = true;
        var attacker = s.Engine.CreateObject("Attacker");
        // Two units straight ahead puts the attacker in the middle of what the block covers.
        attacker.Transform.Position = s.PlayerObj.Transform.Position + s.PlayerObj.Transform.Forward * 2f;
        // The timer is set to -1 before both hits, so the sound checks do not depend on when an
        // earlier hit landed.
        s.Player.gotHitTimer = -1;
        s.Player.hitPoints = 100;
        s.Player.ApplyDamage(20, attacker.Transform, true);
        Assert.Equal(95, s.Player.hitPoints, 3);
        // This is a sixth of the 0.15 limit, so a blocked hit kicks less than the third that
        // zooming alone gives.
        Assert.Equal(0.025f, s.Player.LastKickFraction, 5);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.Block));
        Assert.Equal(0, s.Engine.Audio.PlayCount(SoundBank.PainLittle) + s.Engine.Audio.PlayCount(SoundBank.PainBig));
        Assert.False(s.Player.blockState, "a block that the hit does not cancel clears its flag");

        // A ranged hit is not blocked by a melee-only block.
        s.Player.gotHitTimer = -1;
        s.Player.ApplyDamage(20, attacker.Transform, false);
        // The weapon, zoom and attacker are unchanged and only the melee argument differs, so the
        // full 20 comes off 95.
        Assert.Equal(75, s.Player.hitPoints, 3);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.PainLittle));
    }

    /// <summary>
    /// The stage decides the place: 0 and 2 count as outdoors, 3 as indoors.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Game_over_shows_2_seconds_after_death_with_a_tip_for_the_place(int stage, bool interior)
    {
        var s = Load(stage);
        s.Player.ApplyDamage(150);
        Assert.True(s.Player.hitPoints < 1);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.Die));
        s.Seconds(1.9f);
        Assert.False(s.Hud.GameoverPanel.ActiveSelf);
        s.Seconds(0.2f);
        Assert.True(s.Hud.GameoverPanel.ActiveSelf);
        Assert.Equal(0, s.Engine.Time.TimeScale);
        // Exactly one tip may show across both lists, so the list for the other place must have
        // none active.
        Assert.Equal(interior ? 1 : 0, s.Hud.GameoverHintsInterior.Count(h => h.ActiveSelf));
        Assert.Equal(interior ? 0 : 1, s.Hud.GameoverHintsExterior.Count(h => h.ActiveSelf));
        Assert.Contains("GameoverPanel", ChainStatus.Panels(s.Engine));
        // Dead: heals and further damage change nothing, and the pause key leaves the clock stopped.
        s.Player.HealPlayer(50);
        s.Player.ApplyDamage(10);
        Assert.True(s.Player.hitPoints < 1);
        s.Press(Key.Escape);
        Assert.Equal(0, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_in_bullet_time_keeps_the_slowed_time_scale()
    {
        var s = Load();
        s.Press(Key.T);
        // Half a second is enough for the time scale to ease down to about 0.35.
        s.Seconds(0.5f);
        float slowed = s.Engine.Time.TimeScale;
        Assert.InRange(slowed, 0.34f, 0.36f);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.BulletTimeEnter));
        s.Press(Key.Escape);
        Assert.Equal(0, s.Engine.Time.TimeScale);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        // pauseTime keeps the scale that was running when the pause began. Resuming restores that
        // value; going back to 1 would end bullet time early.
        Assert.InRange(s.Player.pauseTime, 0.34f, 0.36f);
        s.Seconds(1f);
        s.Press(Key.Escape);
        Assert.False(s.Hud.GamePaused.ActiveSelf);
        Assert.InRange(s.Engine.Time.TimeScale, 0.34f, 0.36f);

        // Leaving bullet time eases back at 3 per frame second and snaps to 1.
        s.Press(Key.T);
        // Read after the key press and before the next frame, so that b - a covers a single easing
        // step.
        float a = s.Engine.Time.TimeScale;
        s.Frames(1);
        float b = s.Engine.Time.TimeScale;
        Assert.Equal(3f * s.Engine.Time.FrameDeltaTime, b - a, 3);
        s.Seconds(1.5f);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.BulletTimeExit));
    }

    /// <summary>
    /// Hold zooms only while the key is down, and Toggle stays zoomed after release however long
    /// the press was. Both depends on the press: 12 frames act as a toggle, 60 as a hold.
    /// </summary>
    [Theory]
    [InlineData(ZoomMode.Both, 12, true)]
    [InlineData(ZoomMode.Both, 60, false)]
    [InlineData(ZoomMode.Hold, 12, false)]
    [InlineData(ZoomMode.Toggle, 60, true)]
    public void Zoom_modes(ZoomMode mode, int holdFrames, bool zoomedAfter)
    {
        var s = Load();
        s.Player.SightsComponent!.zoomMode = mode;
        s.Input.Hold(Key.Z);
        s.Frames(holdFrames);
        Assert.True(s.Player.zoomed);
        s.Input.Release(Key.Z);
        // The release is seen only when frames run, so the zoom is read two frames later.
        s.Frames(2);
        Assert.Equal(zoomedAfter, s.Player.zoomed);
    }

    [Fact]
    public void A_reported_hit_shows_the_hit_marker_once_for_three_tenths_of_a_second()
    {
        var s = Load();
        var marker = s.Hud.HitMarker.GetComponent<UIImage>()!;
        s.Player.UpdateHitTime();
        s.Frames(1);
        Assert.True(marker.Enabled);
        // Ten more frames with the marker still up must not play its sound again.
        s.Frames(10);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.HitMarker));
        // Added to the 11 frames already run, this takes the clock past the marker's 0.3 s.
        s.Seconds(0.3f);
        Assert.False(marker.Enabled);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Wave_counters_show_only_in_wave_mode(int gameType, bool shown)
    {
        // Load sets only the stage, so this test writes the game type into the store itself.
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.GameType, gameType));
        Assert.Equal(shown, s.Hud.WaveText.ActiveSelf);
        Assert.Equal(shown, s.Hud.WarmupShadow.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starving_and_parched_for_a_long_night_kills_only_a_player_who_is_not_invulnerable(bool invulnerable)
    {
        var s = Load();
        s.Player.invulnerable = invulnerable;
        // Hunger and thirst reach 100 after about 700 s; the ticks then take 10 health every 3 s.
        s.Seconds(800f);
        Assert.Equal(100, s.Player.hungerPoints);
        Assert.Equal(100, s.Player.thirstPoints);
        Assert.Equal(invulnerable ? 100f : 0f, MathF.Max(0f, s.Player.hitPoints), 3);
        Assert.Equal(!invulnerable, s.Hud.GameoverPanel.ActiveSelf);
        Assert.Equal(invulnerable ? 0 : 1, s.Engine.Audio.PlayCount(SoundBank.Die));
        // The vitals still show what happens.
        Assert.Equal("Hunger : 100", s.Hud.HungerText.GetComponent<UIText>()!.Text);
        Assert.Equal("Health : " + (invulnerable ? 100 : 0), s.Hud.HealthText.GetComponent<UIText>()!.Text);
        // The pain fade is expected for the invulnerable player too: the ticks still register
        // although no health is lost.
        Assert.True(s.Hud.PainFade.ActiveSelf);
    }

    /// <summary>
    /// Each loss takes health below 1. The 10.6 case leaves 0.6, which is not negative but still
    /// counts as dead and must be set to 0; the thirst case is 4.6 - 5.
    /// </summary>
    [Theory]
    [InlineData("hit", 4f)]
    [InlineData("hit", 10.6f)]
    [InlineData("heal", 4f)]
    [InlineData("hunger", 3f)]
    [InlineData("thirst", 0.6f + 4f)]
    public void Health_that_runs_out_stops_at_0_and_the_player_dies_once(string by, float health)
    {
        var s = Load();
        s.Player.hitPoints = health;
        switch (by)
        {
            case "hit": s.Player.ApplyDamage(10f); break;
            case "heal": s.Player.HealPlayer(-20f, false); break;
            // The other need is switched off so that ticks come from one source only.
            default:
                (by == "hunger" ? s.Player.Thirst : s.Player.Hunger).use = false;
                if (by == "hunger") s.Player.UpdateHunger(200); else s.Player.UpdateThirst(200);
                // The first tick of 5 comes 3 s into the scene.
                s.Seconds(3.1f);
                break;
        }
        Assert.Equal(0f, s.Player.hitPoints);
        Assert.Equal("Health : 0", s.Hud.HealthText.GetComponent<UIText>()!.Text);

        // More harm on a dead player changes nothing and does not kill again.
        s.Player.ApplyDamage(30f);
        s.Player.HealPlayer(-30f, true);
        // The message skips the damage path, so dying has to guard itself against a second run.
        s.PlayerObj.SendMessage("Die");
        s.Seconds(2.1f);
        Assert.Equal(0f, s.Player.hitPoints);
        Assert.Equal("Health : 0", s.Hud.HealthText.GetComponent<UIText>()!.Text);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.Die));
        Assert.True(s.Hud.GameoverPanel.ActiveSelf);
        // Single also fails if the status has no health field or two of them; the conversion
        // accepts whatever numeric type the value has.
        Assert.Equal(0f, Convert.ToSingle(s.Engine.Status.Read().Single(f => f.Key == "health").Value));
    }

    /// <summary>
    /// ApplyDamage refuses a negative amount, although HealPlayer takes one as damage. NaN is
    /// refused by both.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-25f)]
    public void A_damage_that_is_no_amount_is_logged_and_leaves_health_alone(float damage)
    {
        var s = Load();
        s.Player.hitPoints = 60f;
        int warnings = s.Engine.Log.WarningCount;
        s.Player.ApplyDamage(damage);
        s.Player.HealPlayer(float.NaN);
        Assert.Equal(60f, s.Player.hitPoints);
        // One warning per refused call, counted from the number logged before, so warnings from
        // loading do not matter.
        Assert.Equal(warnings + 2, s.Engine.Log.WarningCount);
        Assert.False(s.Hud.PainFade.ActiveSelf);
    }

    [Fact]
    public void An_invulnerable_player_survives_any_hit_and_the_die_message()
    {
        var s = Load();
        s.Player.invulnerable = true;
        s.Player.ApplyDamage(5000f);
        s.Player.HealPlayer(-300f, true);
        s.PlayerObj.SendMessage("Die");
        // Longer than the 2 s game-over delay, so a death that was merely pending would show by
        // now.
        s.Seconds(3f);
        Assert.Equal(100f, s.Player.hitPoints, 3);
        Assert.False(s.Hud.GameoverPanel.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(0, s.Engine.Audio.PlayCount(SoundBank.Die));
        Assert.True(s.Hud.PainFade.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hunger_and_thirst_each_turn_red_at_the_top_and_wear_health_down_to_the_game_over(bool hunger)
    {
        var s = Load();
        var need = hunger ? s.Player.Hunger : s.Player.Thirst;
        var other = hunger ? s.Player.Thirst : s.Player.Hunger;
        other.use = false;
        s.Player.hitPoints = 12f;
        if (hunger) s.Player.UpdateHunger(200); else s.Player.UpdateThirst(200);
        Assert.Equal(100, need.points);
        var text = (hunger ? s.Hud.HungerText : s.Hud.ThirstText).GetComponent<UIText>()!;
        Assert.Equal(hunger ? "Hunger : 100" : "Thirst : 100", text.Text);
        Assert.Equal(FPSPlayer.TextRed, text.Color);

        // Ticks of 5 every 3 s from the start of the scene: the third one kills, and the game-over screen follows 2 s later.
        s.Seconds(6.2f);
        // Ticks at 3 s and 6 s take 12 down to 2. The one at 9 s falls inside the next wait, which
        // ends at 9.2 s.
        Assert.Equal(2f, s.Player.hitPoints, 3);
        s.Seconds(3f);
        Assert.True(s.Player.hitPoints < 1);
        // Switching a need off also hides its label.
        Assert.False((hunger ? s.Hud.ThirstText : s.Hud.HungerText).ActiveSelf);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.Die));
        s.Seconds(2.1f);
        Assert.True(s.Hud.GameoverPanel.ActiveSelf);
        // Dead: the need no longer changes.
        if (hunger) s.Player.UpdateHunger(-50); else s.Player.UpdateThirst(-50);
        Assert.Equal(100, need.points);
    }
}

/*
 * Checks small scene components one at a time: light flicker, texture scroll, panel slide, group
 * fade, trigger effects and animation speed. The engine tests build what they need in the callback
 * given to NewEngine, keep references in captured locals, then step frames or call handlers and
 * read the state back. Those locals hold null until the callback has run, so nothing may use them
 * earlier. The two sliding-panel tests share SlidingPanel, whose caller must dispose the engine it
 * returns.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

public sealed class SceneEffectsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_flickering_light_stays_within_its_range_and_moves(int seed)
    {
        Light light = null!;
        using var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            var o = x.CreateObject("Lamp");
            light = o.AddComponent(new Light());
            o.AddComponent<Lightflicker>();
        }, seed);
        var seen = new List<float>();
        // 600 frames of 1/30 s cover 20 seconds of game time, with the intensity sampled after
        // every frame.
        for (int i = 0; i < 600; i++) { e.Step(1 / 30f); seen.Add(light.Intensity); }
        Assert.All(seen, v => Assert.InRange(v, 0.5f, 2.5f));
        // A light stuck at one value would pass the range check, so the spread has to prove that
        // it moves.
        Assert.True(seen.Max() - seen.Min() > 0.3f);
    }

    /// <summary>
    /// Wrapping keeps the distance above the next lower whole number: -3.25 lies 0.75 above -4, so
    /// it gives 0.75, not 0.25. The last row needs the argument to stay a double until it is
    /// wrapped, because a float near 1e7 has a spacing of 1 and would lose the half.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(-0.25, 0.75f)]
    [InlineData(-3.25, 0.75f)]
    [InlineData(2.5, 0.5f)]
    [InlineData(-1e7 - 0.5, 0.5f)]
    public void Scrolling_offsets_wrap_into_one_tile(double offset, float wrapped)
        => Assert.Equal(wrapped, UvScroll.Wrap(offset), 4);

    [Fact]
    public void A_scrolling_texture_moves_its_own_material_only()
    {
        MeshRenderer a = null!, b = null!;
        var shared = new Material { Name = "mist" };
        using var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            a = x.CreateObject("A").AddComponent(new MeshRenderer());
            a.SharedMaterial = shared;
            a.SceneObject.AddComponent(new UvScroll { scrollSpeed_u = 0.1f, scrollSpeed_v = 0.2f });
            b = x.CreateObject("B").AddComponent(new MeshRenderer());
            b.SharedMaterial = shared;
        });
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        // The expected offsets come from the engine's own clock rather than from 60 / 60. At t =
        // 1, for example, U would be Wrap(-0.1) = 0.9 and V would be Wrap(-0.2) = 0.8.
        var t = e.Time.TimeF;
        Assert.Equal(UvScroll.Wrap(-t * 0.1), a.Material.TextureOffset.X, 4);
        Assert.Equal(UvScroll.Wrap(-t * 0.2), a.Material.TextureOffset.Y, 4);
        // The shared material is still what B draws with, so a zero offset here shows that the
        // scroll wrote to A's own Material.
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    /// <summary>
    /// Builds the panel inactive, 400 units below its final place, so that the test's
    /// SetActive(true) is what starts the half-second slide.
    /// </summary>
    private static (Hoskra.Platform.Engine E, SimpleMove Move) SlidingPanel()
    {
        SimpleMove move = null!;
        var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            var o = x.CreateObject("Panel");
            o.AddComponent<UIRect>().AnchoredPosition = new Vector2(0, -400);
            move = o.AddComponent(new SimpleMove { finalPosition = Vector2.Zero, time = 0.5f, easeType = EaseType.Linear });
            o.SetActive(false);
        });
        return (e, move);
    }

    [Fact]
    public void A_sliding_panel_slides_in_real_time_pauses_the_game_and_starts_again_when_shown_again()
    {
        var (e, move) = SlidingPanel();
        using var _ = e;
        var rect = move.SceneObject.GetComponent<UIRect>()!;
        e.Time.TimeScale = 0.5f;
        move.SceneObject.SetActive(true);
        // Showing the panel puts the scale back to 1, whatever it was before; the 0.5 set above
        // makes that visible.
        Assert.Equal(1f, e.Time.TimeScale);
        // 70 frames are about 1.17 s: the 0.5 s slide is over but the pause has not come yet. The
        // 52 frames further down bring the total to 122, about 2.03 s, by which time it has.
        ShellRig.StepFrames(e, 70);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, e.Time.TimeScale);
        ShellRig.StepFrames(e, 52);
        Assert.Equal(0f, e.Time.TimeScale);

        // Shown again: from the remembered place, and the slide runs though the game is paused.
        move.SceneObject.SetActive(false);
        Assert.Equal(new Vector2(0, -400), rect.AnchoredPosition);
        e.Time.TimeScale = 0;
        move.SceneObject.SetActive(true);
        ShellRig.StepFrames(e, 70);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        ShellRig.StepFrames(e, 122);
        Assert.Equal(0f, e.Time.TimeScale);
    }

    [Fact]
    public void A_sliding_panel_closed_before_its_pause_never_pauses()
    {
        var (e, move) = SlidingPanel();
        using var _ = e;
        move.SceneObject.SetActive(true);
        // One second is enough to finish the slide but too short to reach the pause, so the panel
        // is hidden while the pause is still pending.
        ShellRig.StepFrames(e, 60);
        move.SceneObject.SetActive(false);
        // Three more seconds go well past the moment when the pause would have fallen due.
        ShellRig.StepFrames(e, 180);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Equal(new Vector2(0, -400), move.Panel!.AnchoredPosition);
    }

    [Fact]
    public void A_fading_group_fades_in_real_time_while_the_game_is_paused()
    {
        UIGroup group = null!;
        using var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            var o = x.CreateObject("Panel");
            o.AddComponent<UIRect>();
            group = o.AddComponent<UIGroup>();
            o.AddComponent(new SimpleFade { time = 0.5f });
            o.SetActive(false);
        });
        // With a scale of 0 a fade driven by game time would stay where it began, so reaching full
        // alpha proves that real time drives it.
        e.Time.TimeScale = 0;
        group.SceneObject.SetActive(true);
        ShellRig.StepFrames(e, 2);
        // Two frames are 0.033 s of a 0.5 s fade, so the group must still be nearly transparent;
        // after 42 frames, 0.7 s, it must be fully opaque.
        Assert.InRange(group.Alpha, 0f, 0.2f);
        ShellRig.StepFrames(e, 40);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Effects_start_for_the_player_only_and_stop_when_anything_leaves()
    {
        ActivateEffects fx = null!;
        BoxCollider player = null!, other = null!;
        using var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            var o = x.CreateObject("Fire");
            var particles = o.AddComponent(new ParticleSystem { PlayOnAwake = false });
            o.AddComponent(new AudioSource { Clip = new AudioClip("crackle", new float[100]) });
            fx = o.AddComponent(new ActivateEffects { particleEffect = particles });
            player = x.CreateObject("Player").AddComponent(new BoxCollider());
            player.SceneObject.Tag = Tags.player;
            other = x.CreateObject("Wolf").AddComponent(new BoxCollider());
        });
        var particles = fx.particleEffect!;
        var sound = fx.GetComponent<AudioSource>()!;
        // The trigger handlers are called directly, so no physics step or overlap is needed. The
        // wolf's collider lacks the player tag and must start nothing.
        fx.OnTriggerEnter(other);
        Assert.False(particles.IsPlaying || sound.IsPlaying);
        fx.OnTriggerEnter(player);
        Assert.True(particles.IsPlaying && sound.IsPlaying);
        // Leaving does not look at the tag: the wolf's exit stops both effects although the player
        // has not left.
        fx.OnTriggerExit(other);
        Assert.False(particles.IsPlaying || sound.IsPlaying);
    }

    [Fact]
    public void An_animation_speed_is_set_on_its_clip_when_it_starts()
    {
        LegacyAnimation anim = null!;
        using var e = Tests.EngineCore.EngineFixture.NewEngine(x =>
        {
            var o = x.CreateObject("Fan");
            anim = o.AddComponent(new LegacyAnimation());
            anim.AddClip("spin", 1f);
            o.AddComponent(new AnimationSpeed { name = "spin", speed = 2.5f });
        });
        e.Step(1 / 60f);
        Assert.Equal(2.5f, anim["spin"]!.Speed);
    }
}

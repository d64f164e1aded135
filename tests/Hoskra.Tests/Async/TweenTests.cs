/*
 * Checks TweenRunner, its handles and the Easing curves by stepping an engine in fixed frames and
 * reading the tweened values afterwards. Scene builds an engine with one box and fetches the
 * runner that belongs to it; Run turns seconds into frames, and stepping the engine is what
 * advances the tweens. Expected values follow from the elapsed time as a share of the duration.
 * The allocation test instead makes its own runner and calls Update directly, so that only tween
 * work is measured.
 */
using System.Numerics;
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Async;

public class TweenTests
{
    // An exact binary fraction, so frame sums land on the table's times.
    private const float Frame = 0.125f;

    /// <summary>
    /// The callback given to NewEngine has run by the time it returns, so the box is set when the
    /// tuple is built.
    /// </summary>
    private static (Hoskra.Platform.Engine Engine, TweenRunner Tweens, Transform Box) Scene()
    {
        Transform box = null!;
        var engine = EngineFixture.NewEngine(e => box = e.CreateObject("Box").Transform);
        return (engine, TweenRunner.Of(engine), box);
    }

    /// <summary>
    /// Real seconds are converted to whole frames: 3.25 s is 26 steps of 0.125 s. Rounding keeps a
    /// tiny division error from losing a frame.
    /// </summary>
    private static void Run(Hoskra.Platform.Engine engine, float realSeconds)
    {
        for (int i = 0, n = (int)MathF.Round(realSeconds / Frame); i < n; i++) engine.Step(Frame);
    }

    /// <summary>
    /// A cycle count of -1 repeats without end, and one ping-pong cycle is the way out and back, 2
    /// s here. After 11.25 s of an endless ping-pong, five cycles are over and 1.25 s of the sixth
    /// have passed: the box is a quarter of the way back, at 8 * 0.75 = 6. A finished ping-pong
    /// rests at 0, while a finished restart loop rests at 8. A time scale of 0 holds back both the
    /// move and its delay unless the tween is unscaled.
    /// </summary>
    [Theory]
    // loop, cycles, unscaled, time scale, delay, real seconds run, expected x, completed
    [InlineData(TweenLoop.None, 1, false, 1f, 0f, 0.5f, 4f, false)]
    [InlineData(TweenLoop.None, 1, false, 1f, 0f, 1f, 8f, true)]
    [InlineData(TweenLoop.None, 1, false, 1f, 0f, 3f, 8f, true)]
    [InlineData(TweenLoop.None, 1, false, 0f, 0f, 2f, 0f, false)]
    [InlineData(TweenLoop.None, 1, false, 0.5f, 0f, 1f, 4f, false)]
    [InlineData(TweenLoop.None, 1, true, 0f, 0f, 0.5f, 4f, false)]
    [InlineData(TweenLoop.None, 1, true, 0f, 0f, 1f, 8f, true)]
    [InlineData(TweenLoop.None, 1, false, 1f, 0.5f, 1f, 4f, false)]
    [InlineData(TweenLoop.None, 1, false, 0f, 0.5f, 3f, 0f, false)]
    [InlineData(TweenLoop.None, 1, true, 0f, 0.5f, 1.5f, 8f, true)]
    [InlineData(TweenLoop.PingPong, 1, false, 1f, 0f, 1f, 8f, false)]
    [InlineData(TweenLoop.PingPong, 1, false, 1f, 0f, 1.5f, 4f, false)]
    [InlineData(TweenLoop.PingPong, 1, false, 1f, 0f, 2f, 0f, true)]
    [InlineData(TweenLoop.PingPong, 2, false, 1f, 0f, 3.25f, 6f, false)]
    [InlineData(TweenLoop.PingPong, 2, false, 1f, 0f, 4f, 0f, true)]
    [InlineData(TweenLoop.PingPong, -1, false, 1f, 0f, 11.25f, 6f, false)]
    [InlineData(TweenLoop.PingPong, -1, false, 0f, 0f, 1.25f, 0f, false)]
    [InlineData(TweenLoop.PingPong, -1, true, 0f, 0f, 1.25f, 6f, false)]
    [InlineData(TweenLoop.PingPong, -1, true, 0f, 0f, 2.25f, 2f, false)]
    [InlineData(TweenLoop.PingPong, -1, false, 0.5f, 0f, 3f, 4f, false)]
    [InlineData(TweenLoop.Restart, 2, false, 1f, 0f, 1.5f, 4f, false)]
    [InlineData(TweenLoop.Restart, 2, false, 1f, 0f, 2f, 8f, true)]
    [InlineData(TweenLoop.Restart, -1, true, 0f, 0f, 5.25f, 2f, false)]
    public void A_move_reaches_its_ends_and_ping_pongs_in_scaled_or_unscaled_time(
        TweenLoop loop, int cycles, bool unscaled, float timeScale, float delay, float seconds, float expectedX, bool completed)
    {
        var (engine, tweens, box) = Scene();
        engine.Time.TimeScale = timeScale;
        int done = 0;
        // No ease is set, and the table counts on x then growing evenly with time.
        var h = tweens.Move(box, new Vector3(8, 0, 0), 1f)
            .SetLoop(loop, cycles).SetUnscaled(unscaled).SetDelay(delay).OnComplete(() => done++);

        Run(engine, seconds);

        Assert.Equal(expectedX, box.Position.X, 3);
        Assert.Equal(completed ? 1 : 0, done);
        Assert.Equal(!completed, h.IsRunning);
    }

    /// <summary>
    /// The expected values can be worked out by hand: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and
    /// InExpo at 0.5 is 2 to the power of -5, or 0.03125. OutElastic at 0.1 is 1 + 0.5 * sin(30
    /// degrees) = 1.25, already past its end. OutBounce at 1 / 2.75 is at its first touch of 1.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.InOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.OutElastic, 0.1f, 1.25f)]
    [InlineData(EaseType.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    public void Eases_follow_their_curves(EaseType ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Reads the members from the enum, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var d = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_jump(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Points just inside the ends catch a curve that meets 0 and 1 only through a special case
        // at the exact ends.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-5f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-5f), 2);
        // A step of 0.001 in time may move the value by less than 0.05. That leaves room for the
        // steep parts of elastic and bounce curves but not for a break between two pieces.
        for (float t = 0.01f; t < 1f; t += 0.01f)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, t + 0.001f) - Easing.Evaluate(ease, t)) < 0.05f, $"{ease} jumps at {t}");
    }

    [Fact]
    public void Elastic_out_overshoots_before_it_settles()
    {
        float peak = 0;
        // The sampling passes close to t = 0.1, where the curve stands near 1.25, so the 1.2 limit
        // is cleared.
        for (float t = 0; t <= 1f; t += 0.01f) peak = MathF.Max(peak, Easing.Evaluate(EaseType.OutElastic, t));
        Assert.True(peak > 1.2f);
    }

    [Fact]
    public void A_turn_about_the_up_axis_ping_pongs_from_the_rotation_it_started_with()
    {
        var (engine, tweens, box) = Scene();
        // Starting from a tilted box shows that the turn is applied on top of the existing
        // rotation and about the world axis; from an identity rotation a wrong order would go
        // unseen.
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // forward now points down
        tweens.RotateAround(box, Vector3.UnitY, 90f, 1f).SetEase(EaseType.OutElastic).SetLoop(TweenLoop.PingPong);

        Run(engine, 1f);
        var turned = Vector3.Transform(Vector3.UnitY, box.Rotation);
        // Up of the base rotation is +Z; a quarter turn about world up carries it to +X.
        Assert.Equal(1f, turned.X, 3);
        Assert.Equal(0f, turned.Z, 3);

        // The second half of the ping-pong must give back the tilted start, not an upright box.
        Run(engine, 1f);
        var back = Vector3.Transform(Vector3.UnitY, box.Rotation);
        Assert.Equal(1f, back.Z, 3);
        Assert.Equal(0f, back.X, 3);
    }

    [Fact]
    public void A_fade_shows_its_start_at_once_and_plays_while_the_game_is_paused()
    {
        UIImage image = null!;
        var engine = EngineFixture.NewEngine(e => image = e.CreateObject("Panel").AddComponent<UIImage>());
        var tweens = TweenRunner.Of(engine);
        engine.Time.TimeScale = 0;

        // Time is stopped, so only an unscaled tween can move. Of the first second the delay takes
        // 0.5 s, leaving half of the fade and an opacity of 0.5.
        tweens.Alpha(image, 1f, 1f).SetFrom(0f).SetDelay(0.5f).SetUnscaled();
        // No frame has run yet: SetFrom writes the start value at once, so the panel does not show
        // at full opacity during the delay.
        Assert.Equal(0f, image.Color.A);
        Run(engine, 1f);
        Assert.Equal(0.5f, image.Color.A, 3);
        Run(engine, 0.5f);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(1f, image.Color.R); // only the opacity moved
    }

    [Fact]
    public void Tints_moves_and_resizes_of_on_screen_controls_end_on_their_targets()
    {
        UIText text = null!; UIImage image = null!;
        var engine = EngineFixture.NewEngine(e =>
        {
            text = e.CreateObject("Label").AddComponent<UIText>();
            image = e.CreateObject("Panel").AddComponent<UIImage>();
        });
        var tweens = TweenRunner.Of(engine);
        image.AnchoredPosition = new Vector2(-300, 0);
        tweens.Color(text, new Color(1, 0, 0, 0.5f), 0.5f).SetEase(EaseType.OutBack);
        tweens.Move(image, new Vector2(20, 40), 0.5f).SetEase(EaseType.OutElastic);
        tweens.Size(image, new Vector2(400, 50), 0.5f).SetEase(EaseType.InOutBounce);
        Run(engine, 0.25f);
        // The range reaches beyond the target of 20 because an elastic ease overshoots.
        Assert.InRange(image.AnchoredPosition.X, -300f, 100f);
        Run(engine, 0.25f);
        // Compared exactly, since a finished tween must land on its target even with eases that
        // overshoot on the way.
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.Color);
        Assert.Equal(new Vector2(20, 40), image.AnchoredPosition);
        Assert.Equal(new Vector2(400, 50), image.SizeDelta);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_renderer_colour_and_a_scale_reach_their_targets()
    {
        MeshRenderer renderer = null!;
        var engine = EngineFixture.NewEngine(e => renderer = e.CreateObject("Lamp").AddComponent<MeshRenderer>());
        var tweens = TweenRunner.Of(engine);
        tweens.Color(renderer, Color.Red, 1f);
        tweens.Scale(renderer.Transform, new Vector3(2, 3, 4), 1f).SetEase(EaseType.InOutQuad);
        Run(engine, 0.5f);
        // Green goes from 1 in the starting white to 0 in red, so it is 0.5 halfway. InOutQuad is
        // also 0.5 at its middle, which takes the Y scale from 1 to 2 on its way to 3.
        Assert.Equal(0.5f, renderer.Material.Color.G, 3);
        Assert.Equal(2f, renderer.Transform.LocalScale.Y, 3);
        Run(engine, 0.5f);
        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Equal(new Vector3(2, 3, 4), renderer.Transform.LocalScale);
    }

    [Fact]
    public void Cancelled_tweens_stop_where_they_are_without_their_completion_call()
    {
        var (engine, tweens, box) = Scene();
        int done = 0;
        var one = tweens.Move(box, new Vector3(8, 0, 0), 1f).OnComplete(() => done++);
        tweens.Scale(box, new Vector3(3, 3, 3), 1f).OnComplete(() => done++);
        Run(engine, 0.5f);
        one.Cancel();
        // Cancelling by object returns how many tweens were stopped. The move is already gone
        // through its handle, so only the scale is counted.
        Assert.Equal(1, tweens.Cancel(box.SceneObject));
        Run(engine, 1f);
        // Both values are those of the moment of cancelling: half of 8, and halfway from 1 to 3.
        Assert.Equal(4f, box.Position.X, 3);
        Assert.Equal(2f, box.LocalScale.X, 3);
        Assert.Equal(0, done);
        Assert.False(one.IsRunning);
        one.Cancel(); // a stale handle is harmless, even after its slot is reused
        var next = tweens.Move(box, Vector3.Zero, 1f);
        one.Cancel();
        Assert.True(next.IsRunning);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        var (_, tweens, box) = Scene();
        int done = 0;
        var h = tweens.Move(box, new Vector3(8, 0, 0), 5f).SetDelay(2f).OnComplete(() => done++);
        // No frame has run and the 2 s delay is still pending, so completing a tween skips the
        // delay as well. The second call finds it finished and does nothing.
        h.Complete();
        h.Complete();
        Assert.Equal(8f, box.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_which_begins_on_the_next_frame()
    {
        var (engine, tweens, box) = Scene();
        tweens.Move(box, new Vector3(1, 0, 0), 0.25f).OnComplete(() => tweens.Move(box, new Vector3(1, 5, 0), 0.5f));
        Run(engine, 0.25f);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Run(engine, 0.25f);
        // Two of the second tween's four frames have run, giving half of 5. Had it also advanced
        // in the frame that started it, Y would be 3.75.
        Assert.Equal(2.5f, box.Position.Y, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped_quietly()
    {
        var (engine, tweens, box) = Scene();
        int done = 0;
        tweens.Move(box, new Vector3(8, 0, 0), 1f).OnComplete(() => done++);
        // The tween has to notice by itself that its target is gone; dropping it raises no error
        // and makes no completion call.
        engine.Destroy(box.SceneObject);
        Run(engine, 2f);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Equal(0, done);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void The_runner_survives_a_scene_change()
    {
        var (engine, tweens, _) = Scene();
        float seen = 0;
        // The runner belongs to the engine and not to a scene, so a reference taken earlier stays
        // usable after the load.
        engine.LoadScene("Next", _ => { });
        Assert.Same(tweens, TweenRunner.Of(engine));
        tweens.Value(0, 10, 1f, v => seen = v);
        Run(engine, 0.5f);
        Assert.Equal(5f, seen, 3);
    }

    [Fact]
    public void Bad_requests_are_refused_with_a_log_line()
    {
        var (engine, tweens, box) = Scene();
        UIRect plain = engine.CreateObject("Plain").AddComponent<UIRect>();
        // The zero vector gives no axis to turn about, a null target has nothing to move, and a
        // plain UIRect has no opacity to fade. Each returns a handle that is not running.
        Assert.False(tweens.RotateAround(box, Vector3.Zero, 90, 1).IsRunning);
        Assert.False(tweens.Move((Transform)null!, Vector3.One, 1).IsRunning);
        Assert.False(tweens.Alpha(plain, 0, 1).IsRunning);
        // A duration that is not a number is warned about but not refused: the tween reaches its
        // target within one frame. It is the fourth warning counted below.
        var instant = tweens.Move(box, new Vector3(3, 0, 0), float.NaN);
        Run(engine, Frame);
        Assert.Equal(3f, box.Position.X);
        Assert.False(instant.IsRunning);
        Assert.Equal(4, engine.Log.WarningCount);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_number_tween_whose_step_throws_is_dropped_and_logged()
    {
        var (engine, tweens, _) = Scene();
        int done = 0;
        tweens.Value(0, 1, 1, _ => throw new InvalidOperationException("bad")).OnComplete(() => done++);
        Run(engine, 2f);
        Assert.Equal(0, done);
        // One error in 2 s of frames shows that the tween was dropped at its first failure and not
        // tried again in each frame.
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Twenty_running_tweens_allocate_nothing_per_frame()
    {
        var engine = EngineFixture.NewEngine();
        var tweens = new TweenRunner(engine.Log);
        for (int i = 0; i < 4; i++)
        {
            var o = engine.CreateObject("Box" + i);
            var image = engine.CreateObject("Image" + i).AddComponent<UIImage>();
            tweens.Move(o.Transform, new Vector3(i, 1, 2), 0.7f).SetLoop(TweenLoop.PingPong).SetEase(EaseType.OutElastic);
            tweens.RotateAround(o.Transform, Vector3.UnitY, 360, 1.3f).SetLoop(TweenLoop.PingPong).SetEase(EaseType.InOutBack);
            tweens.Scale(o.Transform, new Vector3(2, 2, 2), 0.9f).SetLoop(TweenLoop.Restart).SetUnscaled();
            tweens.Alpha(image, 0.2f, 1.1f).SetLoop(TweenLoop.PingPong).SetEase(EaseType.OutBounce);
            tweens.Color(image, Color.Red, 0.5f).SetLoop(TweenLoop.PingPong).SetDelay(0.3f);
        }
        Assert.Equal(20, tweens.ActiveCount);
        // A few frames before measuring let one-time work happen outside the count.
        for (int f = 0; f < 10; f++) tweens.Update(1 / 60f, 1 / 60f);

        long allocated = AllocationProbe.LeastPerRound(() =>
        {
            // 2000 frames are about 33 s, so the loops turn around many times and their wrapping
            // is measured along with plain steps.
            for (int f = 0; f < 2000; f++) tweens.Update(1 / 60f, 1 / 60f);
        });

        Assert.Equal(0, allocated);
        // All are endless loops, so a lower count would mean that the measured frames had less to
        // do.
        Assert.Equal(20, tweens.ActiveCount);
    }
}

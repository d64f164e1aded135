/*
 * Checks that the forest's firefly glades show and sound only while the player is in one. The test
 * builds the level and the player rig in one engine, looks at every glade at rest, then teleports
 * the player into the first glade and out to a start point. The engine is stepped after each
 * teleport, because the particles and the sound change only as frames run.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

public sealed class FireflyGladeTests
{
    [Fact]
    public void Fireflies_and_crickets_wake_when_the_player_walks_into_a_hollow_and_stop_when_she_leaves()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 3, InputSource = new ScriptedInput() });
        ForestWorld world = null!;
        PlayerRig rig = null!;
        engine.LoadScene("forest", e =>
        {
            world = ForestWorld.Build(e);
            rig = PlayerRig.Build(e, world);
        });
        engine.StepFrames(5);
        var glades = engine.AllObjects(true).Where(o => o.Name == "FireflyGlade").ToList();
        Assert.Equal(FireflyGlades.Count, glades.Count);
        foreach (var g in glades)
        {
            var p = g.Transform.Position;
            Assert.InRange(p.Y - world.GroundHeight(p.X, p.Z), 0f, 2f);
            Assert.True(MathF.Abs(p.X) < ForestLayout.PlayHalf && MathF.Abs(p.Z) < ForestLayout.PlayHalf, "glade at " + p + " outside the play area");
            Assert.True(g.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.False(g.GetComponent<ParticleSystem>()!.IsPlaying || g.GetComponent<AudioSource>()!.IsPlaying);
        }

        var glade = glades[0];
        var at = engine.CreateObject("InTheHollow").Transform;
        // The glade's own origin may hang up to 2 m above the ground, so the target keeps its x
        // and z but stands 0.1 m above the ground there.
        at.Position = glade.Transform.Position with { Y = world.GroundHeight(glade.Transform.Position.X, glade.Transform.Position.Z) + 0.1f };
        FPSPlayer.Teleport(rig.Player, at);
        engine.StepSeconds(0.5f);
        var flies = glade.GetComponent<ParticleSystem>()!;
        var crickets = glade.GetComponent<AudioSource>()!;
        Assert.True(flies.IsPlaying && crickets.IsPlaying);
        Assert.Same(SoundBank.Get(engine, SoundBank.Crickets), crickets.Clip);
        engine.StepSeconds(2f);
        // IsPlaying alone would pass with nothing emitted, so live particles are counted after two
        // more seconds.
        Assert.True(flies.Count > 0);

        at.Position = world.StartPoints[0].Transform.Position;
        FPSPlayer.Teleport(rig.Player, at);
        engine.StepSeconds(0.5f);
        Assert.False(flies.IsPlaying || crickets.IsPlaying);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}

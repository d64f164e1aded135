using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Tests.Siege;

/// <summary>The house half of the real gameplay scene: physics contacts, the release, the ending.</summary>
public sealed class HouseSiegeTests
{
    private sealed class Driver : Component
    {
        public HouseAutoPlay Play = null!;
        public override void Update() => Play.Drive();
    }

    private static (Hoskra.Platform.Engine Engine, ScriptedInput Input) LoadAtStage(int stage, int seed)
    {
        var input = new ScriptedInput();
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = input });
        engine.Launch = new LaunchOptions { Invulnerable = true, Headless = true, Seed = seed };
        engine.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        return (engine, input);
    }

    private static SceneObject Named(Hoskra.Platform.Engine e, string name) => e.AllObjects(true).First(o => o.Name == name);

    [Fact]
    public void After_the_grace_the_cube_goes_and_the_witch_stays_in_the_house()
    {
        var (engine, _) = LoadAtStage(3, 2);
        var spawn = engine.FindObjectOfType<SpawnManager>()!;
        var cube = Named(engine, "HouseInteriorCube");
        engine.StepSeconds(2f);
        Assert.True(spawn.HouseInterior, "the player's capsule did not register inside the house volume");
        engine.StepSeconds(58f);
        Assert.True(cube.ActiveSelf);
        Assert.False(spawn.enemy.ActiveSelf);

        engine.StepSeconds(2f);
        Assert.False(cube.ActiveSelf);
        Assert.False(spawn.HouseInterior);
        for (int f = 0; f < 60 * 5 && !spawn.enemy.ActiveSelf; f++) engine.Step(1f / 60f);
        Assert.True(spawn.enemy.ActiveSelf);
        // Placed at an open window's point, inside the walls.
        var at = spawn.enemy.Transform.Position;
        Assert.InRange(MathF.Abs(at.X), 0f, HouseLayout.HalfWidth - 0.3f);
        Assert.InRange(MathF.Abs(at.Z), 0f, HouseLayout.HalfDepth - 0.3f);
        // With the volume gone no contact sends her away again, and she comes for the player.
        var player = engine.FindObjectOfType<FPSPlayer>()!;
        float before = Vector3.Distance(at, player.Transform.Position);
        engine.StepSeconds(4f);
        Assert.True(spawn.enemy.ActiveSelf);
        Assert.True(Vector3.Distance(spawn.enemy.Transform.Position, player.Transform.Position) < before - 1f, "she did not walk to the player");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_house_is_played_from_the_first_window_to_the_dawn(int seed)
    {
        var (engine, input) = LoadAtStage(3, seed);
        // The hint system reveals the windows through their own (hidden) markers.
        var windows = engine.FindObjectsOfType<Hoskra.Game.Window>(true).OrderBy(w => w.WindowId).ToArray();
        Assert.Equal(9, windows.Length);
        Assert.Equal(windows.Select(w => w.Indicator), GameManager.instance!.WindowsIndicators);
        Assert.All(windows, w => Assert.False(w.Indicator!.ActiveSelf));
        var play = new HouseAutoPlay(engine, input);
        engine.CreateObject("HouseDriver").AddComponent(new Driver { Play = play });
        var panel = Named(engine, "GameCompletePanel");
        for (int f = 0; f < 60 * 400 && !panel.ActiveInHierarchy; f++) engine.Step(1f / 60f);

        Assert.True(panel.ActiveInHierarchy, "no game-complete panel; autoplay was at " + play.State);
        // The set-up stores 3 again on load; then the ninth close and the last re-opened one.
        Assert.Equal(new[] { 3, 4, 5 }, ObjectiveStage.History(engine));
        Assert.False(engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        Assert.True(Named(engine, "DayLight").ActiveInHierarchy);
        Assert.Equal("dawn", engine.Render.Sky?.Name);
        Assert.All(windows, w => Assert.False(SceneObject.IsAlive(w.Indicator)));
        // Dawn ends the night: no witch, no spawning, the whole house outside for the cut-scene.
        var spawn = engine.FindObjectOfType<SpawnManager>(true)!;
        Assert.False(spawn.enemy.ActiveSelf);
        Assert.False(spawn.Enabled);
        Assert.True(Named(engine, "HouseExterior").ActiveInHierarchy);
    }
}

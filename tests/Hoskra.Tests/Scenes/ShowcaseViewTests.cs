/*
 * Checks what each named showcase view puts before the player. Staged builds an engine, stores the
 * objective count the view asks for, loads the gameplay scene, attaches the view and runs two
 * seconds, so each test starts from a settled shot. The zombie and witch tests then measure
 * positions against the player through InFront, while the house test looks at the stage, the
 * interior and the floor.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Scenes;

// The named views put the characters in front of the eye and keep them there for the shot.
public class ShowcaseViewTests
{
    private static (Hoskra.Platform.Engine Engine, SceneObject Player) Staged(string view)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        GameScenes.RegisterAll(engine);
        // Stored before the load, so that the scene is built with the view's stage already in
        // place.
        engine.Store.SetInt(PrefKeys.ObjectivesCompleted, ShowcaseView.StageFor(view));
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        Assert.True(ShowcaseView.Attach(engine, view));
        engine.StepSeconds(2f);
        return (engine, engine.FindWithTag("Player")!);
    }

    /// <summary>
    /// Works on the ground plane: height is dropped from both vectors. A dot product above 0.6
    /// keeps the point within about 53 degrees of straight ahead. A point right on the player gives
    /// NaN, which fails the comparison.
    /// </summary>
    private static bool InFront(SceneObject player, Vector3 p, float within)
    {
        var to = p - player.Transform.Position;
        to.Y = 0;
        var fwd = player.Transform.Forward;
        fwd.Y = 0;
        return to.Length() < within && Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)) > 0.6f;
    }

    [Fact]
    public void The_zombies_view_lines_up_all_five_before_the_player_standing_still()
    {
        var (engine, player) = Staged(ShowcaseView.Zombies);
        var zombies = engine.FindObjectsOfType<NpcAI>();
        Assert.Equal(SiegeLayout.Zombies.Length, zombies.Count);
        foreach (var z in zombies) Assert.True(InFront(player, z.Transform.Position, 6f), z.SceneObject.Name + " is not in front of the eye");
        // ToList reads the positions now; a lazy query would read them again after the step and
        // compare each with itself.
        var before = zombies.Select(z => z.Transform.Position).ToList();
        engine.StepSeconds(1f);
        for (int i = 0; i < zombies.Count; i++) Assert.True(Vector3.Distance(before[i], zombies[i].Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_witch_view_has_her_close_with_her_mouth_open()
    {
        var (engine, player) = Staged(ShowcaseView.Witch);
        var witch = player.GetComponent<SpawnManager>()!.enemy;
        Assert.True(witch.ActiveInHierarchy);
        Assert.True(InFront(player, witch.Transform.Position, 2f));
        Assert.True(witch.GetComponentInChildren<WitchFace>()!.IsOpen);
        // She has stood this close for two seconds, so full hit points show that the view keeps
        // her from hurting the player.
        Assert.Equal(100f, player.GetComponent<FPSPlayer>()!.hitPoints);
    }

    [Fact]
    public void The_house_view_starts_inside()
    {
        var (engine, player) = Staged(ShowcaseView.House);
        Assert.Equal(3, engine.Store.GetInt(PrefKeys.ObjectivesCompleted));
        Assert.True(engine.Find("HouseInterior")!.ActiveInHierarchy);
        Assert.Equal(FootstepSurface.Kind.Wood, FootstepSurface.Under(engine, player.Transform.Position));
    }
}

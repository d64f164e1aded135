/*
 * Plays the real gameplay scene to check that one button has two meanings: the right button aims
 * while a firearm is held and zooms the view when the hands are empty. The field of view is
 * sampled after each change, with time in between for it to settle.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class AimTests
{
    [Fact]
    public void In_the_gameplay_scene_the_right_button_aims_a_firearm_and_zooms_only_with_nothing_in_hand()
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = input });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepSeconds(2f);
        var spawn = engine.FindObjectOfType<SpawnManager>()!;
        var view = Camera.FindMain(engine)!;
        var sights = engine.FindObjectOfType<Sights>()!;
        float normal = view.FieldOfView;

        spawn.OnWeaponSelect(3);
        engine.StepSeconds(1f);
        input.Hold(MouseButton.Right);
        engine.StepSeconds(1.5f);
        // Aiming scales with the player's field of view.
        float aim = WeaponLayout.AimFov * GameSettings.Of(engine).FovScale;
        // The band is wider above than below, so a view still easing towards the aim value passes
        // but one that overshoots does not.
        Assert.InRange(view.FieldOfView, aim - 0.1f, aim + 1.5f);
        Assert.False(sights.zoomed);
        input.Release(MouseButton.Right);
        engine.StepSeconds(2.5f);
        Assert.InRange(view.FieldOfView, normal - 1f, normal + 1f);

        // With the weapons closed, the same button must set the zoomed flag that stayed false
        // while aiming.
        spawn.OnAllWeaponsClose();
        engine.StepFrames(2);
        input.Hold(MouseButton.Right);
        engine.StepSeconds(1f);
        Assert.True(sights.zoomed);
        Assert.InRange(view.FieldOfView, sights.zoomFov - 0.5f, sights.zoomFov + 0.5f);
        Assert.Equal("none", WeaponsContent.ClassName(spawn.ActiveWeapon));
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}

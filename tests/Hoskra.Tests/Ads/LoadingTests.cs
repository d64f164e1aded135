/*
 * Covers how the game moves between scenes: the percentage text, the loading screen that builds
 * gameplay behind the running menu, a trigger volume that loads a level, and the start panel of
 * the menu. Apart from the text check, each test makes its own engine, registers scenes, loads one
 * and steps frames, because triggers, delays and the build advance with the frames. Static state
 * such as the start panel's flag and the GameManager instance outlives an engine, so the tests
 * reset it or allow for it.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

public class LoadingTests
{
    /// <summary>
    /// The text is cut, not padded: 0.33333 gives 33.333 and then "33.3". For 0.00000001 the
    /// percentage is a millionth, which plain formatting writes as 1E-06; cutting that would show
    /// "1E-0", so it has to come out as "0".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.00000001f, "0")]
    [InlineData(0.0005f, "0.05")]
    [InlineData(0.123f, "12.3")]
    [InlineData(0.33333f, "33.3")]
    [InlineData(0.9f, "90")]
    [InlineData(0.999f, "99.9")]
    [InlineData(1f, "100")]
    public void The_loading_text_is_the_percentage_cut_to_four_characters(float progress, string text)
        => Assert.Equal(text, Loading.Percent(progress));

    [Fact]
    public void The_loading_screen_follows_the_real_build_of_the_forest_while_the_menu_keeps_running()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        engine.Step(1f / 60f);
        var loading = engine.FindObjectOfType<Loading>(true)!;
        loading.LoadLevel(GameScenes.GamePlay, 0.8f);
        // The repeated call must be refused with one log line and must not start a second load.
        loading.LoadLevel(GameScenes.GamePlay, 0.8f);
        Assert.Equal(1, engine.Log.Count("loading: GamePlay Duplicate 1 asked for while a load is under way; ignored"));
        // Still short of the 0.8 s delay given to LoadLevel, so the counter reads zero.
        engine.StepSeconds(0.75f);
        Assert.Null(loading.a);
        Assert.Equal("0 %", loading.LoadingCounter!.Text);
        var seen = new List<string>();
        int frames = 0;
        // The limit of 200 frames keeps a stalled load from hanging the run; the check of the
        // scene name after the loop then fails.
        while (engine.ActiveScene!.Name == GameScenes.MainMenu && frames++ < 200)
        {
            engine.Step(1f / 60f);
            // Notes the text only when it changes. The loading screen can be destroyed when the
            // scenes swap, so that is tested before its label is read.
            if (!loading.IsDestroyed && seen.LastOrDefault() != loading.LoadingCounter!.Text) seen.Add(loading.LoadingCounter!.Text);
            // The forest is being made, but nothing of it is awake or to be found yet.
            if (engine.ActiveScene.Name == GameScenes.MainMenu)
            {
                Assert.Null(engine.FindObjectOfType<GameManager>(true));
                // The static instance may be left from another test's engine, so it counts as a
                // failure only if it belongs to this one.
                Assert.True(GameManager.instance == null || GameManager.instance.SceneObject.Engine != engine);
            }
        }
        Assert.Equal(GameScenes.GamePlay, engine.ActiveScene!.Name);
        Assert.True(seen.Count >= 6, "progress seen: " + string.Join(", ", seen));
        // Sorting by the number must not change the order, which means that the progress never
        // went backwards.
        Assert.Equal(seen.OrderBy(s => float.Parse(s.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)), seen);
        Assert.Same(engine, GameManager.instance!.SceneObject.Engine);
        Assert.NotNull(engine.FindWithTag("Player"));
        Assert.Equal(0, engine.Log.FaultCount);
    }

    [Fact]
    public void A_scene_load_volume_loads_for_the_player_only()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        engine.Scenes.Register("A", e =>
        {
            var v = e.CreateObject("Volume");
            // The box reaches 2 units from the origin on each axis, and the bodies start at x 20,
            // 40 and 60, clear of it until they are moved in.
            v.AddComponent(new BoxCollider { IsTrigger = true, Size = new System.Numerics.Vector3(4, 4, 4) });
            // Levels count from 0 in the order of registration, so 1 is scene "B".
            v.AddComponent(new LoadScene { level = 1 });
            foreach (var (name, tag, x) in new[] { ("Zombie", "Untagged", 20f), ("Shell", "Untagged", 40f), ("Player", "Player", 60f) })
            {
                var o = e.CreateObject(name);
                o.Tag = tag;
                o.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
                // Kinematic, so that the bodies stay where the test puts them.
                o.AddComponent(new Rigidbody { IsKinematic = true });
                o.AddComponent(new SphereCollider { Radius = 0.5f });
            }
        });
        engine.Scenes.Register("B", e => e.CreateObject("InB"));
        engine.Scenes.LoadNow("A");
        foreach (var name in new[] { "Zombie", "Shell" })
        {
            engine.Find(name)!.Transform.Position = System.Numerics.Vector3.Zero;
            engine.StepFrames(3);
            Assert.Equal("A", engine.ActiveScene!.Name);
        }
        engine.Find("Player")!.Transform.Position = System.Numerics.Vector3.Zero;
        engine.StepFrames(3);
        Assert.Equal("B", engine.ActiveScene!.Name);
        Assert.Equal(1, engine.Log.Count("Loading Level"));
    }

    [Fact]
    public void The_start_panel_shows_once_per_run_and_the_back_key_closes_it()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        LoadingGame_Manager.isDisplayed = false;
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        engine.Step(1f / 60f);
        Assert.NotNull(engine.Find("StartPanel"));
        var script = (ScriptedInput)engine.Input.Source;
        script.Hold(Key.Escape);
        engine.StepFrames(2);
        script.Release(Key.Escape);
        engine.StepFrames(2);
        Assert.Null(engine.Find("StartPanel"));
        // The panel has to use up the Escape press, so that the same key does not also quit the
        // game.
        Assert.False(engine.Device.QuitRequested);
        // The menu is built again in the same run with the flag left set, so no panel may appear.
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        engine.Step(1f / 60f);
        Assert.Null(engine.Find("StartPanel"));
    }
}

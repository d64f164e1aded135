/*
 * Compares a scene loaded over many frames with the same scene loaded at once. Rig gives both
 * engines the same seed and the same small starting scene, and Picture turns the active scene into
 * text that can be compared exactly. The first test steps the background load to its end and
 * compares text, physics bodies and faults. The second follows the start scene frame by frame
 * until the main menu, built behind it, takes its place.
 */
using System.Globalization;
using System.Text;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Scenes;

/// <summary>A scene built a piece a frame behind another is the scene an immediate load builds.</summary>
public class StagedSceneBuildTests
{
    private const string Empty = "Empty";

    /// <summary>
    /// The seed is fixed so that random choices made while building match in both engines. The
    /// empty scene is there to be the active one while the other is built behind it.
    /// </summary>
    private static Platform.Engine Rig()
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 5 });
        GameScenes.RegisterAll(e);
        e.Scenes.Register(Empty, x => x.CreateObject("Nothing"));
        LoadingGame_Manager.isDisplayed = true;
        e.Scenes.LoadNow(Empty);
        return e;
    }

    /// <summary>Every object of the active scene in tree order: name, flags, local pose and components, exactly.</summary>
    private static string Picture(Platform.Engine e)
    {
        var sb = new StringBuilder();
        foreach (var root in e.ActiveScene!.Roots) Describe(root, "", sb);
        return sb.ToString();
    }

    /// <summary>
    /// Goes depth first, parent before children. The path carries the names of all ancestors, so an
    /// object hung under another parent changes the text. Of a mesh only the vertex count is
    /// written, so two meshes with equal counts look the same here.
    /// </summary>
    private static void Describe(SceneObject o, string path, StringBuilder sb)
    {
        var t = o.Transform;
        path += "/" + o.Name;
        sb.Append(CultureInfo.InvariantCulture, $"{path} {o.ActiveSelf} {o.Layer} {o.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var c in o.Components)
        {
            sb.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "+" : "-");
            if (c is MeshRenderer { Mesh: { } m }) sb.Append(CultureInfo.InvariantCulture, $"({m.Vertices.Length})");
        }
        sb.Append('\n');
        foreach (var child in t.Children) Describe(child.SceneObject, path, sb);
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, 60)]
    [InlineData(GameScenes.GamePlay, 200)]
    public void A_scene_loaded_in_the_background_is_the_scene_an_immediate_load_builds(string scene, int maxFrames)
    {
        using var now = Rig();
        now.Scenes.LoadNow(scene);
        // Taken before any step, so it shows the scene as built and not as changed by play.
        string expected = Picture(now);
        int bodies = now.Physics.BodyCount;

        using var staged = Rig();
        var op = staged.Scenes.LoadSceneAsync(scene)!;
        var progress = new List<float>();
        // The frame limit turns a load that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < maxFrames && !op.IsDone; i++)
        {
            staged.Step(1f / 60f);
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone, scene + " still loading after " + maxFrames + " frames");
        // Built over several frames with progress that never goes back.
        Assert.True(progress.Count(p => p < 0.9f) >= 5, "steps: " + string.Join(" ", progress));
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], "progress went back: " + string.Join(" ", progress));
        Assert.Equal(expected, Picture(staged));
        // The text does not cover the physics world, so bodies missing or left over show only in
        // this count.
        Assert.Equal(bodies, staged.Physics.BodyCount);
        Assert.Equal(0, staged.Log.FaultCount);
    }

    [Fact]
    public void The_first_scene_goes_on_to_the_main_menu_built_behind_it()
    {
        using var e = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        // Consent is stored beforehand, and the start scene then goes on without any input from
        // the test.
        e.Store.SetInt(PrefKeys.IsConsentYes, 1);
        GameScenes.RegisterAll(e);
        LoadingGame_Manager.isDisplayed = true;
        e.Scenes.LoadNow(GameScenes.Start);
        // The first scene's own first frame builds nothing of the menu; the next starts it.
        e.Step(1f / 60f);
        Assert.Null(e.Scenes.Staging);
        e.Step(1f / 60f);
        Assert.Equal(GameScenes.Start, e.ActiveScene!.Name);
        Assert.Equal(GameScenes.MainMenu, e.Scenes.Staging?.Name);
        // Starts at 2 for the two steps already made. A switch before frame 5 would mean the menu
        // was not spread over frames; at 60 the loop gives up and the name check below fails.
        int frames = 2;
        while (e.ActiveScene!.Name == GameScenes.Start && frames < 60)
        {
            e.Step(1f / 60f);
            frames++;
        }
        Assert.Equal(GameScenes.MainMenu, e.ActiveScene!.Name);
        Assert.InRange(frames, 5, 60);
        Assert.NotNull(e.Find("MenuCanvas"));
        Assert.NotNull(AdsManager.Instance);
        Assert.Equal(0, e.Log.FaultCount);
    }
}

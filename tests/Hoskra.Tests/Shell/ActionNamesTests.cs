/*
 * Loads the gameplay scene into a fresh engine, lets it run for half a second and reads the text
 * of its UI objects. The player-facing word must be dynamite in the three places checked, and
 * grenade may appear in no text that was read.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

/// <summary>What the player throws has one name on every screen that shows it.</summary>
public class ActionNamesTests
{
    [Fact]
    public void The_explosive_is_dynamite_on_the_hud_the_controls_list_and_the_settings()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 3 });
        try
        {
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(GameScenes.GamePlay);
            engine.StepSeconds(0.5f);
            var texts = engine.AllObjects(true).Select(o => o.GetComponent<UIText>()).Where(t => t != null && t.Text.Length > 0).Select(t => t!).ToList();
            // Only the shown text is searched, so an object named ThrowGrenadeBinding passes. The
            // name is kept so that a failure tells which object to change.
            var named = texts.Where(t => t.Text.Contains("grenade", StringComparison.OrdinalIgnoreCase)).Select(t => t.Name + ": " + t.Text).ToList();
            Assert.True(named.Count == 0, string.Join("\n", named));

            Assert.Contains(texts, t => t.Name.StartsWith("Action") && t.Text == "throw dynamite");
            Assert.Contains(texts, t => t.Name == "ThrowGrenadeBinding" && t.Text == "Throw dynamite");
            Assert.Contains(texts, t => t.Text.StartsWith("Dynamite "));
        }
        finally { engine.Dispose(); }
    }
}

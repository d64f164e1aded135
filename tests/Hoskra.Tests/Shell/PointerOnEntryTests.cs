using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

public class PointerOnEntryTests
{
    // A player's own window lets a click on the world capture the pointer; entering the forest
    // then captures it straight away, and a dialogue frees it again. Checks leave it free.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Entering_play_captures_the_pointer_only_where_a_click_would(bool captureOnClick, bool capturedInPlay)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 3 });
        try
        {
            engine.Screen.CaptureOnClick = captureOnClick;
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(GameScenes.GamePlay);
            engine.StepSeconds(0.5f);
            Assert.Equal(capturedInPlay, engine.Screen.CursorLocked);

            GameManager.instance!.OnHelp();
            engine.StepSeconds(0.1f);
            Assert.NotNull(engine.UI.Top);
            Assert.False(engine.Screen.CursorLocked);
        }
        finally { engine.Dispose(); }
    }
}

namespace Hoskra.Game;

/// <summary>
/// Pauses play when the window, having had the focus once, loses it; getting it back leaves the
/// game paused (the pause panel's buttons resume it). The host reports focus only for a player's
/// own run, so checks, screenshots and replays never pause here.
/// </summary>
public sealed class FocusPause : Component
{
    private bool _hadFocus;
    private bool _focused = true;
    private FPSPlayer? _player;

    public override void Update()
    {
        bool has = Engine.Screen.HasFocus;
        if (has)
        {
            _hadFocus = true;
            _focused = true;
            return;
        }
        if (!_focused) return;
        _focused = false;
        if (!_hadFocus) return;
        if (_player == null || !SceneObject.IsAlive(_player.SceneObject)) _player = Engine.FindObjectOfType<FPSPlayer>();
        _player?.PauseForFocusLoss();
    }
}

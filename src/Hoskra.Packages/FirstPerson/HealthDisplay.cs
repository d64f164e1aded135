namespace Hoskra.Packages;

/// <summary>
/// The health display: "Health : " and the value, and a bar filled to value / 100. When negative
/// values are not shown it shows 0 instead and empties the bar; if it has a game-over panel of its
/// own it then freezes time and shows it.
/// </summary>
public sealed class HealthDisplay : VitalDisplay
{
    public UIImage? bar;
    public bool showNegative = true;
    public SceneObject? gameOverPanel;

    public HealthDisplay() => prefix = "Health : ";

    public override void Show(int value)
    {
        if (value < 0 && !showNegative)
        {
            base.Show(0);
            if (bar != null) bar.FillAmount = 0;
            // Only a display that owns a game-over panel ends the game itself; otherwise the
            // player's own game-over sequence does, and a frozen clock here would stall it.
            if (gameOverPanel != null && !gameOverPanel.ActiveSelf)
            {
                Time.TimeScale = 0;
                gameOverPanel.SetActive(true);
            }
            return;
        }
        base.Show(value);
        if (bar != null) bar.FillAmount = GameMath.Clamp01(value / 100f);
    }
}

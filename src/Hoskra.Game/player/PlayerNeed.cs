namespace Hoskra.Game;

/// <summary>
/// One of the player's needs, hunger or thirst: it rises by 1 every <see cref="interval"/> seconds
/// up to <see cref="maxPoints"/>, and at the top it costs health every <see cref="damageInterval"/>
/// seconds. Shown on a HUD text and its shadow, coloured yellow above 65 and red above 85.
/// </summary>
public sealed class PlayerNeed
{
    public bool use;
    public float points;
    public float maxPoints = 100f;
    public float interval = 7f;
    /// <summary>Factor on <see cref="interval"/> from the difficulty (a higher rate waits less); read at every step.</summary>
    public float intervalScale = 1f;
    /// <summary>What this need's ticks at the top are, for the death recap.</summary>
    public DamageKind kind = DamageKind.Hunger;
    public float lastTime;
    public float damageInterval = 3f;
    /// <summary>Health change per tick at the top (negative).</summary>
    public float damageAmount = -5f;
    public float lastDamageTime;
    public SceneObject? uiObj, uiObjShadow;
    /// <summary>A death at the top goes out as the message "Die" (else a direct call).</summary>
    public bool dieByMessage;

    private VitalDisplay? _display, _shadow;

    /// <summary>Finds the displays, shows the value and hides the texts when the need is off.</summary>
    public void SetUpHud()
    {
        _display = uiObj?.GetComponent<VitalDisplay>();
        _shadow = uiObjShadow?.GetComponent<VitalDisplay>();
        Show();
        if (!use) ShowTexts(false);
    }

    /// <summary>The vitals step for this need.</summary>
    public void Step(FPSPlayer player, float now)
    {
        if (!use)
        {
            if (uiObj != null && uiObj.ActiveSelf) ShowTexts(false);
            return;
        }
        ShowTexts(true);
        if (now - lastTime > interval * intervalScale) Change(player, 1f, now);
        if (points == maxPoints && now - lastDamageTime > damageInterval && player.hitPoints > 0)
        {
            player.Hurts.Add(now, kind, -damageAmount, player.Transform.Position);
            player.HealPlayer(damageAmount, true);
            player.PainFlash(player.PainColor);
            if (player.hitPoints < 1)
            {
                if (dieByMessage) player.SceneObject.SendMessage("Die");
                else player.Die();
            }
            player.timeLastDamaged = now;
            lastDamageTime = now;
        }
    }

    /// <summary>Raises (or with a negative amount lowers) the need, within 0 and the top; nothing once dead.</summary>
    public void Change(FPSPlayer player, float amount, float now)
    {
        if (player.hitPoints < 1) return;
        points = Math.Clamp(points + amount, 0f, maxPoints);
        Show();
        _display?.SetColor(points <= 65f ? _display.textColor : points <= 85f ? FPSPlayer.TextYellow : FPSPlayer.TextRed);
        lastTime = now;
    }

    private void Show()
    {
        int v = GameMath.RoundToInt(points);
        _display?.Show(v);
        _shadow?.Show(v);
    }

    private void ShowTexts(bool on)
    {
        uiObj?.SetActive(on);
        uiObjShadow?.SetActive(on);
    }
}

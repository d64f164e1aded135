namespace Hoskra.Packages;

/// <summary>What the framework's pick-ups and attackers call on the player: health, hunger, thirst, damage.</summary>
public interface IPlayerVitals
{
    void HealPlayer(float healAmt, bool isHungryThirsty = false);
    void UpdateHunger(float hungerAmt);
    void UpdateThirst(float thirstAmt);
    void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false);
}

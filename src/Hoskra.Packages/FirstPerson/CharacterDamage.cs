namespace Hoskra.Packages;

/// <summary>The framework's damage component of a character: its hit points.</summary>
public sealed class CharacterDamage : Component
{
    public float hitPoints = 100f;

    public void ApplyDamage(float damage)
    {
        if (hitPoints <= 0) return;
        hitPoints -= damage;
    }
}

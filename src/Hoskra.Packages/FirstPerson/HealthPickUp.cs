namespace Hoskra.Packages;

/// <summary>A first-aid kit: heals the player by <see cref="healAmt"/>.</summary>
public sealed class HealthPickUp : PickUp
{
    public float healAmt = 25f;
    protected override void Apply(SceneObject user) => user.GetComponent<IPlayerVitals>()?.HealPlayer(healAmt, false);
}

namespace Hoskra.Packages;

/// <summary>Food: lowers hunger by <see cref="hungerAmt"/> and heals a little.</summary>
public sealed class FoodPickUp : PickUp
{
    public float hungerAmt = 40f;
    public float healAmt = 5f;
    protected override void Apply(SceneObject user)
    {
        var v = user.GetComponent<IPlayerVitals>();
        if (v == null) return;
        v.UpdateHunger(-hungerAmt);
        if (healAmt > 0) v.HealPlayer(healAmt, false);
    }
}

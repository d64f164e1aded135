namespace Hoskra.Packages;

/// <summary>A drink: lowers thirst by <see cref="thirstAmt"/>.</summary>
public sealed class DrinkPickUp : PickUp
{
    public float thirstAmt = 40f;
    protected override void Apply(SceneObject user) => user.GetComponent<IPlayerVitals>()?.UpdateThirst(-thirstAmt);
}

namespace Hoskra.Packages;

/// <summary>The framework's explosive object (barrels and the like): its hit points.</summary>
public sealed class ExplosiveObject : Component
{
    public float hitPoints = 3f;
}

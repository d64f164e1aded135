using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// A chest in the forest. The one whose <see cref="id"/> equals <see cref="GameManager.keyindex"/>
/// holds the key and glitters when opened; the others release bees.
/// </summary>
public sealed class Chest : Component
{
    public int id;
    public SceneObject? BeesParticles;
    public SceneObject? KeyParticles;
    /// <summary>The chest's objective marker, destroyed when the chest opens.</summary>
    public SceneObject? Indicator;

    public void Open() => GetComponent<Animator>()?.SetBool("Open", true);
    public void Close() => GetComponent<Animator>()?.SetBool("Open", false);
}

namespace Hoskra.Game;

/// <summary>
/// Part of the dawn that the last door switches on: the night's threats end (the witch is sent
/// away for good, the zombies are gone, the spawning stops) and the house stands whole again
/// outside, roof and all, for the cut-scene camera circling it.
/// </summary>
public sealed class DawnEnding : Component
{
    public SpawnManager? spawn;
    public SceneObject? houseExterior;

    public override void OnEnable()
    {
        if (spawn != null)
        {
            spawn.StopAllRoutines();
            spawn.Enabled = false;
            if (SceneObject.IsAlive(spawn.enemy)) spawn.enemy.SetActive(false);
            for (int i = 0; i < spawn.ZombiesList.Count; i++) Engine.Destroy(spawn.ZombiesList[i]);
            spawn.ZombiesList.Clear();
        }
        houseExterior?.SetActive(true);
    }
}

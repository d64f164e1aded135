namespace Hoskra.Game;

/// <summary>A trigger volume that loads the scene with build index <see cref="level"/> when the player walks in.</summary>
public sealed class LoadScene : Component
{
    public int level;

    public override void OnTriggerEnter(Collider other)
    {
        // Zombies, shells and grenades pass through; only the player changes the scene.
        if (!other.SceneObject.CompareTag("Player") && other.SceneObject.Transform.Root.SceneObject.Tag != "Player") return;
        Log.Log("Loading Level");
        Engine.Scenes.LoadScene(level);
    }
}

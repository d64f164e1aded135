namespace Hoskra.Packages;

/// <summary>
/// Told when a character that it spawned dies the rag-doll way, so it can stop counting it
/// (the game's spawning component keeps its zombie list this way).
/// </summary>
public interface INpcDeathHandler
{
    void OnNpcDeath(NpcAI npc);
}

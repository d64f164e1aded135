using System.Numerics;

namespace Hoskra.Packages;

/// <summary>The framework's character registry (on the object "NPC Manager"): every live character.</summary>
public sealed class NpcRegistry : Component
{
    public readonly List<NpcCharacter> Npcs = new();

    public void Register(NpcCharacter npc) { if (!Npcs.Contains(npc)) Npcs.Add(npc); }
    public void Unregister(NpcCharacter npc) => Npcs.Remove(npc);

    /// <summary>Sends every character that follows the player to a point.</summary>
    public void MoveFollowers(Vector3 point)
    {
        for (int i = 0; i < Npcs.Count; i++)
            if (Npcs[i].followPlayer) Npcs[i].moveTarget = point;
    }
}

namespace Hoskra.Game;

/// <summary>
/// The three store keys of each item slot, made once per slot and level: every add or discard
/// writes every slot of the list again, and 500 records would otherwise build 1,500 key strings
/// a save.
/// </summary>
internal sealed class SlotKeys
{
    public readonly string PrefabIndex, Position, Rotation;

    private SlotKeys(int slot, int level)
    {
        PrefabIndex = PrefKeys.ItemPrefabIndex(slot, level);
        Position = PrefKeys.ItemPosition(slot, level);
        Rotation = PrefKeys.ItemRotation(slot, level);
    }

    private static readonly Dictionary<int, List<SlotKeys>> ByLevel = new();

    public static SlotKeys Of(int slot, int level)
    {
        // Engines in other threads (tests, tools) share the keys; a lock nobody else holds costs nothing.
        lock (ByLevel)
        {
            if (!ByLevel.TryGetValue(level, out var list)) ByLevel[level] = list = new List<SlotKeys>();
            while (list.Count <= slot) list.Add(new SlotKeys(list.Count, level));
            return list[slot];
        }
    }
}

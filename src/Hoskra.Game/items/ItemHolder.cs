using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The registry of placeable items: the templates, numbered by their place in <see cref="Items"/>,
/// and one stored record per placed item of the current level, rewritten (in one store
/// transaction) whenever an item is placed or picked up again. At every load of the scene it
/// recreates the stored items where they were.
/// </summary>
/// <remarks>
/// A stored record that cannot be read (a template index outside the list, a vector that is not a
/// block of three finite floats) is logged and not recreated, but it keeps its place in the list
/// and is written back as it was stored, so nothing the player placed is lost to a bad entry.
/// </remarks>
public sealed class ItemHolder : Component
{
    /// <summary>Textures set in the scene; nothing in the game reads them.</summary>
    public Sprite?[] textures = Array.Empty<Sprite?>();
    /// <summary>The placeable templates; a template's place here is its template index.</summary>
    public SceneObject?[] Items = Array.Empty<SceneObject?>();
    /// <summary>The records of the current level's placed items, in slot order.</summary>
    public static List<ItemPrefData> itemPrefsData = new();
    public static ItemHolder? instance;

    private static int CurrentLevel => GameManager.instance?.curentLevel ?? 0;
    private static SettingsStore Store => Engine.Current.Store;

    /// <summary>The stored record of one placed item.</summary>
    public sealed class ItemPrefData
    {
        public int level;
        /// <summary>Template index into the registry's Items; -1 marks the absence of a record.</summary>
        public int PrefabIndex;
        /// <summary>The slot when the record was made or read; saving uses its place in the list.</summary>
        public int itemDataIndex;
        public Vector3 position;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;

        /// <summary>False for a record whose stored entries did not read; it is kept and written back as stored.</summary>
        public bool IsReadable { get; private set; } = true;
        private string? _storedPosition, _storedRotation;

        public ItemPrefData(int _level, int _PrefabIndex, int _itemDataIndex, Vector3 _position, Vector3 _rotation)
        {
            level = _level;
            PrefabIndex = _PrefabIndex;
            itemDataIndex = _itemDataIndex;
            position = _position;
            rotation = _rotation;
        }

        public ItemPrefData() : this(CurrentLevel, -1, 0, Vector3.Zero, Vector3.Zero) { }

        // The texts of position and rotation as last written, and the vectors they hold: a save
        // that moves records between slots writes the same texts again without making them anew.
        private string? _positionText, _rotationText;
        private Vector3 _positionWritten, _rotationWritten;

        /// <summary>Writes the record's three entries at slot <paramref name="itemDataIndex"/> of its level.</summary>
        public static void AddInPrefs(ItemPrefData data, int itemDataIndex)
        {
            var store = Store;
            var keys = SlotKeys.Of(itemDataIndex, data.level);
            store.SetInt(keys.PrefabIndex, data.PrefabIndex);
            if (data.IsReadable)
            {
                store.SetString(keys.Position, Text(ref data._positionText, ref data._positionWritten, data.position));
                store.SetString(keys.Rotation, Text(ref data._rotationText, ref data._rotationWritten, data.rotation));
                return;
            }
            Keep(store, keys.Position, data._storedPosition);
            Keep(store, keys.Rotation, data._storedRotation);
        }

        private static string Text(ref string? text, ref Vector3 written, Vector3 v)
        {
            if (text == null || !written.Equals(v))
            {
                text = VectorBlock.Write(v);
                written = v;
            }
            return text;
        }

        private static void Keep(SettingsStore store, string key, string? stored)
        {
            if (stored == null) store.DeleteKey(key);
            else store.SetString(key, stored);
        }

        /// <summary>The record at a slot of the current level, or null where its template index is -1 or absent.</summary>
        public static ItemPrefData? GetPrefs(int itemDataIndex)
        {
            var store = Store;
            int level = CurrentLevel;
            var keys = SlotKeys.Of(itemDataIndex, level);
            string indexKey = keys.PrefabIndex;
            if (!store.HasKey(indexKey)) return null;
            int prefab = store.GetInt(indexKey, -1);
            if (prefab == -1) return null;
            var data = new ItemPrefData(level, prefab, itemDataIndex, Vector3.Zero, Vector3.Zero);
            var log = Engine.Current.Log;
            int templates = instance?.Items.Length ?? 0;
            if (prefab < 0 || prefab >= templates)
            {
                log.LogError(indexKey + " holds template " + prefab + ", outside the " + templates + " placeable items; the item is kept but not placed");
                data.IsReadable = false;
            }
            data.position = ReadVector(store, log, keys.Position, data, out data._storedPosition);
            data.rotation = ReadVector(store, log, keys.Rotation, data, out data._storedRotation);
            return data;
        }

        private static Vector3 ReadVector(SettingsStore store, DebugLog log, string key, ItemPrefData data, out string? stored)
        {
            stored = null;
            if (!store.HasKey(key)) return Vector3.Zero;
            stored = store.GetString(key);
            var outcome = VectorBlock.Read(stored, out var v);
            if (outcome == VectorBlock.Outcome.Read) return v;
            // Too few floats is no corruption of the file, only of the record.
            if (outcome == VectorBlock.Outcome.TooShort) log.LogWarning(VectorBlock.Describe(outcome, key));
            else log.LogError(VectorBlock.Describe(outcome, key));
            data.IsReadable = false;
            return Vector3.Zero;
        }
    }

    public override void Awake()
    {
        instance = this;
        SetIndex();
        LoadItemData();
        Engine.Status.Set("itemsPlaced", () => PlacedCount());
        Engine.Status.Set("itemsStored", () => StoredCount());
    }

    public override void Start()
    {
        for (int i = 0; i < Items.Length; i++)
            if (Items[i] != null) UseActions.Register(Engine, Items[i]!.Name, PlacedItemUse);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The use action on a placed item: a tap picks it up again, to move, turn or discard.</summary>
    public static bool PlacedItemUse(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires) return true;
        var it = target.GetComponentInParent<item>();
        var control = PlaceItem.instance;
        if (it == null || !it.IsPlaced || control == null) return true;
        control.TakeBack(it);
        player.HandIcon?.SetActive(false);
        return false;
    }

    /// <summary>Items set down in the scene now.</summary>
    public int PlacedCount()
    {
        int n = 0;
        foreach (var it in Engine.FindObjectsOfType<item>())
            if (it.IsPlaced) n++;
        return n;
    }

    /// <summary>Records in the stored list of the current level, readable or not.</summary>
    public int StoredCount()
    {
        int level = CurrentLevel, n = 0;
        while (Engine.Store.GetInt(SlotKeys.Of(n, level).PrefabIndex, -1) != -1) n++;
        return n;
    }

    private void SetIndex()
    {
        for (int k = 0; k < Items.Length; k++)
        {
            var it = Items[k]?.GetComponent<item>();
            if (it != null) it.index = k;
        }
    }

    private void LoadItemData()
    {
        itemPrefsData = new List<ItemPrefData>();
        for (int slot = 0; ; slot++)
        {
            var data = ItemPrefData.GetPrefs(slot);
            if (data == null) break;
            if (data.IsReadable) SpawnItem(data);
            itemPrefsData.Add(data);
        }
    }

    private void SpawnItem(ItemPrefData itemData)
    {
        var template = Items[itemData.PrefabIndex];
        if (template == null) return;
        var copy = template.Instantiate(itemData.position);
        copy.Transform.EulerAngles = itemData.rotation;
        var it = copy.GetComponent<item>();
        if (it == null) return;
        it.prefsData = itemData;
        it.PlaceItem(false);
    }

    /// <summary>Records a placed item and saves the list. An item already in the list keeps its slot and only takes its new place.</summary>
    public void AddItemsInEnviroment(int index, Transform objectSpawned)
    {
        var it = objectSpawned.SceneObject.GetComponent<item>();
        var known = it?.prefsData;
        if (known != null && itemPrefsData.Contains(known))
        {
            known.position = objectSpawned.Position;
            known.rotation = objectSpawned.EulerAngles;
        }
        else
        {
            var data = new ItemPrefData(CurrentLevel, index, itemPrefsData.Count, objectSpawned.Position, objectSpawned.EulerAngles);
            if (it != null) it.prefsData = data;
            itemPrefsData.Add(data);
        }
        SaveItemData();
    }

    /// <summary>Takes an item's record out of the list and saves it; the records behind it move down a slot.</summary>
    public void RemoveItemsFromEnviroment(Transform ObjectToRemove)
    {
        var data = ObjectToRemove.SceneObject.GetComponent<item>()?.prefsData;
        if (data != null) itemPrefsData.Remove(data);
        SaveItemData();
    }

    /// <summary>
    /// Rewrites the list and its end mark in one transaction, on the store's own thread: with
    /// hundreds of items a discard near the front moves every record behind it, and writing that
    /// on the game thread stalled the frame whenever the disk was busy.
    /// </summary>
    private void SaveItemData()
    {
        using var batch = Engine.Store.BeginBackgroundBatch();
        for (int i = 0; i < itemPrefsData.Count; i++) ItemPrefData.AddInPrefs(itemPrefsData[i], i);
        ItemPrefData.AddInPrefs(new ItemPrefData(), itemPrefsData.Count);
    }
}

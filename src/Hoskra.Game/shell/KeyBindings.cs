namespace Hoskra.Game;

/// <summary>
/// The player's bindings: every action the settings screen lists has two slots, each a key, a
/// mouse button or a pad button (or empty). A binding the player chose is kept in the preferences
/// store under "bind." and the action's name ("key:E|pad:Y"); an action never rebound keeps the
/// game's defaults. Putting a binding on a second action moves it: the action that had it takes
/// the slot's old binding instead, and the change says so.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;
    public const string KeyPrefix = "bind.";

    /// <summary>One row of the screen: its label and the named buttons it drives (aim and zoom are one row).</summary>
    public sealed record Row(string Label, params string[] Buttons)
    {
        public string Name => Buttons[0];
    }

    public static readonly Row[] Rows =
    {
        new("Fire", "Fire1"), new("Aim / zoom", "Aim", "Zoom"), new("Reload", "Reload"), new("Melee", "Melee"),
        new("Throw grenade", "ThrowGrenade"), new("Next weapon", "NextWeapon"), new("Flashlight", "Flashlight"),
        new("Jump", "Jump"), new("Crouch", "Crouch"), new("Sprint", "Fire2"), new("Use", "Use"),
        new("Bullet time", "BulletTime"), new("Help", "Help"), new("Shop", "Shop"), new("Pause", "Pause"), new("Menu", "Menu"),
    };

    public static Row? Find(string name)
    {
        foreach (var r in Rows) if (r.Name == name) return r;
        return null;
    }

    /// <summary>The two slots of a row as the map has them now.</summary>
    public static ButtonBinding?[] Current(InputMap map, Row row)
    {
        var slots = new ButtonBinding?[Slots];
        if (map.Buttons.TryGetValue(row.Name, out var list))
            for (int i = 0; i < Slots && i < list.Count; i++) slots[i] = list[i];
        return slots;
    }

    /// <summary>Puts the stored bindings into the map (rows never rebound keep the defaults).</summary>
    public static void Load(SettingsStore prefs, InputMap map, DebugLog log)
    {
        foreach (var row in Rows)
        {
            string key = KeyPrefix + row.Name;
            if (!prefs.HasKey(key)) continue;
            if (!TryParseSlots(prefs.GetString(key), out var slots))
            {
                log.LogWarning("preferences: " + key + " holds '" + prefs.GetString(key) + "', not bindings; the defaults stay");
                continue;
            }
            Put(map, row, slots);
        }
    }

    /// <summary>
    /// Binds <paramref name="binding"/> to a row's slot and keeps it. When another row already had
    /// it, that row takes this slot's old binding (or loses it) and the answer says so; else null.
    /// </summary>
    public static string? Assign(SettingsStore prefs, InputMap map, Row row, int slot, ButtonBinding binding)
    {
        var mine = Current(map, row);
        var old = mine[slot];
        if (old == binding) return null;
        string? note = null;
        foreach (var other in Rows)
        {
            var theirs = Current(map, other);
            for (int i = 0; i < Slots; i++)
            {
                if (theirs[i] != binding || (ReferenceEquals(other, row) && i == slot)) continue;
                theirs[i] = ReferenceEquals(other, row) ? null : old;
                if (ReferenceEquals(other, row)) mine[i] = old;
                else Keep(prefs, map, other, theirs);
                note = Text(binding) + " was on " + other.Label + (ReferenceEquals(other, row) ? "'s other slot" : "; " + other.Label + " now has " + (old is { } o ? Text(o) : "nothing there"));
            }
        }
        mine[slot] = binding;
        Keep(prefs, map, row, mine);
        return note;
    }

    /// <summary>Clears one slot.</summary>
    public static void Clear(SettingsStore prefs, InputMap map, Row row, int slot)
    {
        var mine = Current(map, row);
        mine[slot] = null;
        Keep(prefs, map, row, mine);
    }

    /// <summary>Every row back to the game's defaults; the stored bindings are forgotten.</summary>
    public static void ResetAll(SettingsStore prefs, InputMap map)
    {
        var defaults = GameInput.CreateDefaultMap();
        foreach (var row in Rows)
        {
            prefs.DeleteKey(KeyPrefix + row.Name);
            foreach (var b in row.Buttons)
                if (defaults.Buttons.TryGetValue(b, out var list)) map.Buttons[b] = new List<ButtonBinding>(list);
        }
    }

    private static void Keep(SettingsStore prefs, InputMap map, Row row, ButtonBinding?[] slots)
    {
        Put(map, row, slots);
        prefs.SetString(KeyPrefix + row.Name, Format(slots));
    }

    private static void Put(InputMap map, Row row, ButtonBinding?[] slots)
    {
        foreach (var b in row.Buttons)
        {
            var list = new List<ButtonBinding>(Slots);
            foreach (var s in slots) if (s is { } v) list.Add(v);
            map.Buttons[b] = list;
        }
    }

    // Text ------------------------------------------------------------------------------------

    /// <summary>A binding as the screen shows it: "E", "Mouse right", "Pad Y", "Pad left trigger".</summary>
    public static string Text(ButtonBinding b)
    {
        if (b.Key != Key.None) return b.Key.ToString();
        if (b.Mouse is { } m) return "Mouse " + m.ToString().ToLowerInvariant();
        if (b.Pad is { } p) return "Pad " + p;
        if (b.PadTrigger is { } t) return "Pad " + (t == GamepadAxis.LeftTrigger ? "left trigger" : t == GamepadAxis.RightTrigger ? "right trigger" : t.ToString());
        return "-";
    }

    public static string Format(ButtonBinding?[] slots)
    {
        var parts = new string[slots.Length];
        for (int i = 0; i < slots.Length; i++) parts[i] = slots[i] is { } b ? Code(b) : "none";
        return string.Join("|", parts);
    }

    private static string Code(ButtonBinding b)
    {
        if (b.Key != Key.None) return "key:" + b.Key;
        if (b.Mouse is { } m) return "mouse:" + m;
        if (b.Pad is { } p) return "pad:" + p;
        if (b.PadTrigger is { } t) return "trigger:" + t;
        return "none";
    }

    public static bool TryParseSlots(string text, out ButtonBinding?[] slots)
    {
        slots = new ButtonBinding?[Slots];
        var parts = text.Split('|');
        if (parts.Length != Slots) return false;
        for (int i = 0; i < Slots; i++)
        {
            string p = parts[i].Trim();
            if (p == "none") continue;
            int c = p.IndexOf(':');
            if (c <= 0) return false;
            string kind = p[..c], name = p[(c + 1)..];
            switch (kind)
            {
                case "key" when Enum.TryParse(name, out Key k) && k is > Key.None and < Key.Count: slots[i] = new ButtonBinding(k); break;
                case "mouse" when Enum.TryParse(name, out MouseButton m) && m < MouseButton.Count: slots[i] = new ButtonBinding(Mouse: m); break;
                case "pad" when Enum.TryParse(name, out GamepadButton g) && g < GamepadButton.Count: slots[i] = new ButtonBinding(Pad: g); break;
                case "trigger" when Enum.TryParse(name, out GamepadAxis a) && a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger: slots[i] = new ButtonBinding(PadTrigger: a); break;
                default: return false;
            }
        }
        return true;
    }

    /// <summary>Every row's bindings by name, for the status.</summary>
    public static Dictionary<string, object> Snapshot(InputMap map)
    {
        var d = new Dictionary<string, object>(Rows.Length);
        foreach (var row in Rows)
        {
            var s = Current(map, row);
            d[row.Name] = string.Join(", ", Array.ConvertAll(s, b => b is { } v ? Text(v) : "-"));
        }
        return d;
    }

}

namespace Hoskra.Game;

/// <summary>
/// The player's bindings: every action the settings screen lists has two slots, each a key, a
/// mouse button or a pad button (or empty), and may have bindings that stay whatever the player
/// does (Esc pauses, the left stick walks). A binding the player chose is kept in the preferences
/// store under "bind." and the action's name ("key:E|pad:Y"); an action never rebound keeps the
/// game's defaults. Putting a binding on a second action moves it: the action that had it takes
/// the slot's old binding instead, and the change says so. A binding that stays on an action
/// cannot be taken by another.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;
    public const string KeyPrefix = "bind.";

    /// <summary>
    /// One row of the screen: its label, the named buttons it drives (aim and zoom are one row),
    /// its two default slots, the bindings that stay on it, and words for a fixed stick direction.
    /// </summary>
    public sealed record Row(string Label, string[] Buttons, ButtonBinding?[] Defaults, ButtonBinding[] Fixed, string FixedStick = "")
    {
        public string Name => Buttons[0];
    }

    private static Row R(string label, string button, ButtonBinding? a, ButtonBinding? b, params ButtonBinding[] fixedOnes)
        => new(label, new[] { button }, new[] { a, b }, fixedOnes);

    private static Row Move(string label, string button, Key a, Key b, string stick)
        => new(label, new[] { button }, new ButtonBinding?[] { new(a), new(b) }, Array.Empty<ButtonBinding>(), stick);

    private static ButtonBinding K(Key k) => new(k);
    private static ButtonBinding P(GamepadButton p) => new(Pad: p);

    public static readonly Row[] Rows =
    {
        Move("Move forward", GameInput.MoveForward, Key.W, Key.Up, "left stick up"),
        Move("Move back", GameInput.MoveBack, Key.S, Key.Down, "left stick down"),
        Move("Move left", GameInput.MoveLeft, Key.A, Key.Left, "left stick left"),
        Move("Move right", GameInput.MoveRight, Key.D, Key.Right, "left stick right"),
        R("Fire", "Fire1", new(Mouse: MouseButton.Left), new(PadTrigger: GamepadAxis.RightTrigger)),
        new("Aim / zoom", new[] { "Aim", "Zoom" }, new ButtonBinding?[] { new(Mouse: MouseButton.Right), K(Key.Z) }, new[] { new ButtonBinding(PadTrigger: GamepadAxis.LeftTrigger) }),
        R("Reload", "Reload", K(Key.R), P(GamepadButton.X)),
        R("Melee", "Melee", K(Key.V), P(GamepadButton.RightStick)),
        R("Throw dynamite", "ThrowGrenade", K(Key.G), P(GamepadButton.RightBumper)),
        // The D-pad's left and right step through the weapons both ways (the wheel does on the mouse).
        R("Next weapon", "NextWeapon", K(Key.Q), P(GamepadButton.DPadRight)),
        R("Previous weapon", "PreviousWeapon", null, P(GamepadButton.DPadLeft)),
        R("Flashlight", "Flashlight", K(Key.F), P(GamepadButton.DPadUp)),
        R("Jump", "Jump", K(Key.Space), P(GamepadButton.A)),
        R("Crouch", "Crouch", K(Key.C), K(Key.LeftControl), P(GamepadButton.B)),
        R("Sprint", "Fire2", K(Key.LeftShift), P(GamepadButton.LeftStick)),
        R("Use", "Use", K(Key.E), P(GamepadButton.Y)),
        R("Bullet time", "BulletTime", K(Key.T), P(GamepadButton.DPadDown)),
        R("Help", "Help", K(Key.H), P(GamepadButton.Back)),
        R("Shop", "Shop", K(Key.B), P(GamepadButton.LeftBumper)),
        R("Place item", "ItemPlace", K(Key.Enter), null),
        R("Turn item", "ItemTurn", K(Key.X), null),
        R("Tilt item", "ItemTilt", K(Key.Y), null),
        // Delete empties a slot on this screen, so it can never be chosen: it stays.
        R("Discard item", "ItemDiscard", null, null, K(Key.Delete)),
        // Esc is the way out of every panel and cannot be chosen either.
        R("Pause", "Pause", P(GamepadButton.Start), null, K(Key.Escape)),
        // The pad reaches the controls through the pause panel's settings; its Back button asks for help.
        R("Menu", "Menu", K(Key.Tab), null),
    };

    public static Row? Find(string name)
    {
        foreach (var r in Rows) if (r.Name == name) return r;
        return null;
    }

    /// <summary>The two slots of a row as the map has them now (the fixed bindings are not in them).</summary>
    public static ButtonBinding?[] Current(InputMap map, Row row)
    {
        var slots = new ButtonBinding?[Slots];
        if (map.Buttons.TryGetValue(row.Name, out var list))
        {
            int n = 0;
            for (int i = 0; i < list.Count && n < Slots; i++)
                if (Array.IndexOf(row.Fixed, list[i]) < 0) slots[n++] = list[i];
        }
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
            // A binding that now stays on a row (or on another one) is not a slot's any more.
            for (int i = 0; i < Slots; i++)
                if (slots[i] is { } b && FixedOwner(b) != null) slots[i] = null;
            Put(map, row, slots);
        }
    }

    /// <summary>The row a binding stays on, or null.</summary>
    public static Row? FixedOwner(ButtonBinding binding)
    {
        foreach (var r in Rows) if (Array.IndexOf(r.Fixed, binding) >= 0) return r;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="binding"/> to a row's slot and keeps it. When another row already had
    /// it, that row takes this slot's old binding (or loses it) and the answer says so; a binding
    /// that stays on a row is refused, and the answer says why; else null.
    /// </summary>
    public static string? Assign(SettingsStore prefs, InputMap map, Row row, int slot, ButtonBinding binding)
    {
        if (FixedOwner(binding) is { } owner)
            return Text(binding) + " stays on " + owner.Label + "; choose another";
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
        foreach (var row in Rows)
        {
            prefs.DeleteKey(KeyPrefix + row.Name);
            Put(map, row, row.Defaults);
        }
    }

    private static void Keep(SettingsStore prefs, InputMap map, Row row, ButtonBinding?[] slots)
    {
        Put(map, row, slots);
        prefs.SetString(KeyPrefix + row.Name, Format(slots));
    }

    // The map's list for each of the row's buttons: the slots, then what stays.
    private static void Put(InputMap map, Row row, ButtonBinding?[] slots)
    {
        foreach (var b in row.Buttons)
        {
            var list = new List<ButtonBinding>(Slots + row.Fixed.Length);
            foreach (var s in slots) if (s is { } v && !list.Contains(v)) list.Add(v);
            foreach (var f in row.Fixed) if (!list.Contains(f)) list.Add(f);
            map.Buttons[b] = list;
        }
        map.Version++;
    }

    /// <summary>What stays on a row whatever the player binds, as the screen shows it ("" when nothing).</summary>
    public static string FixedText(Row row)
    {
        var parts = new List<string>();
        foreach (var f in row.Fixed) parts.Add(Text(f));
        if (row.FixedStick.Length > 0) parts.Add(row.FixedStick);
        return string.Join(", ", parts);
    }

    /// <summary>Every binding of a row as the controls list shows it: the slots, then what stays ("W / Up / left stick up").</summary>
    public static string AllText(InputMap map, Row row)
    {
        var parts = new List<string>();
        foreach (var s in Current(map, row)) if (s is { } v) parts.Add(Text(v));
        foreach (var f in row.Fixed) parts.Add(Text(f));
        if (row.FixedStick.Length > 0) parts.Add(row.FixedStick);
        return parts.Count == 0 ? "not bound" : string.Join(" / ", parts);
    }

    // Text ------------------------------------------------------------------------------------

    /// <summary>
    /// The binding a hint names for a row: the first key or mouse button (slots, then what stays),
    /// else the first pad binding, else "-".
    /// </summary>
    public static string HintText(InputMap map, Row row)
    {
        var slots = Current(map, row);
        foreach (var s in slots) if (s is { } v && (v.Key != Key.None || v.Mouse != null)) return Text(v);
        foreach (var f in row.Fixed) if (f.Key != Key.None || f.Mouse != null) return Text(f);
        foreach (var s in slots) if (s is { } v) return Text(v);
        foreach (var f in row.Fixed) return Text(f);
        return "-";
    }

    /// <summary>A binding as the screen shows it: "E", "Left Shift", "Mouse right", "Pad Y", "Pad left trigger".</summary>
    public static string Text(ButtonBinding b)
    {
        if (b.Key != Key.None) return KeyText(b.Key);
        if (b.Mouse is { } m) return "Mouse " + m.ToString().ToLowerInvariant();
        if (b.Pad is { } p) return "Pad " + PadText(p);
        if (b.PadTrigger is { } t) return "Pad " + (t == GamepadAxis.LeftTrigger ? "left trigger" : t == GamepadAxis.RightTrigger ? "right trigger" : t.ToString());
        return "-";
    }

    /// <summary>A pad button's name as a player reads it: "Y", "left bumper", "D-pad up", "left stick" (pressed in).</summary>
    public static string PadText(GamepadButton p) => p switch
    {
        GamepadButton.LeftBumper => "left bumper",
        GamepadButton.RightBumper => "right bumper",
        GamepadButton.LeftStick => "left stick",
        GamepadButton.RightStick => "right stick",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => p.ToString(),
    };

    /// <summary>A key's name as a player reads it: "Esc", "Del", "Left Ctrl", "1".</summary>
    public static string KeyText(Key k)
    {
        switch (k)
        {
            case Key.Escape: return "Esc";
            case Key.Delete: return "Del";
            case Key.LeftControl: return "Left Ctrl";
            case Key.RightControl: return "Right Ctrl";
        }
        if (k is >= Key.D0 and <= Key.D9) return ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string name = k.ToString();
        var sb = new System.Text.StringBuilder(name.Length + 2);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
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

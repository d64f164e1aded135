using System.Globalization;

namespace Hoskra.Game;

public enum SettingKind { Toggle, Range, Choice }

/// <summary>
/// One player preference: its short name (the one --set and the status use), the settings page it
/// sits on, its label, its kind and range, and its default. Stored in the preferences store under
/// "pref." and the name, as a number (toggles 0 or 1, choices their index).
/// </summary>
public sealed class Setting
{
    public string Name { get; }
    public string Page { get; }
    public string Label { get; }
    public SettingKind Kind { get; }
    public float Min { get; }
    public float Max { get; }
    public float Step { get; }
    public float Default { get; }
    /// <summary>The names of a choice's values, in order (the value is the index).</summary>
    public IReadOnlyList<string> Choices { get; }
    public string Key { get; }
    /// <summary>When a change shows, for settings that do not take effect at once ("when the forest is next loaded"); null otherwise.</summary>
    public string? Effect { get; private set; }
    /// <summary>The index of this setting in the table.</summary>
    public int Index { get; internal set; }

    private Setting(string name, string page, string label, SettingKind kind, float min, float max, float step, float def, string[]? choices)
    {
        Name = name; Page = page; Label = label; Kind = kind; Min = min; Max = max; Step = step; Default = def;
        Choices = choices ?? Array.Empty<string>();
        Key = "pref." + name;
    }

    public static Setting Toggle(string name, string page, string label, bool on) => new(name, page, label, SettingKind.Toggle, 0, 1, 1, on ? 1 : 0, null);
    public static Setting Range(string name, string page, string label, float min, float max, float step, float def) => new(name, page, label, SettingKind.Range, min, max, step, def, null);
    public static Setting Choice(string name, string page, string label, int def, params string[] choices) => new(name, page, label, SettingKind.Choice, 0, choices.Length - 1, 1, def, choices);

    /// <summary>Says when a change of this setting shows; the settings screen tells the player so.</summary>
    public Setting TakesEffect(string when)
    {
        Effect = when;
        return this;
    }

    /// <summary>A value brought into range (snapped to the step, whole for toggles and choices); NaN gives the default.</summary>
    public float Clamp(float v)
    {
        if (!float.IsFinite(v)) return Default;
        v = Math.Clamp(v, Min, Max);
        if (Step > 0) v = Math.Clamp(Min + MathF.Round((v - Min) / Step) * Step, Min, Max);
        // Float steps leave crumbs (0.1 * 3); keep what a person would type.
        return MathF.Round(v, 4);
    }

    /// <summary>
    /// Reads a typed value: on/off (also true/false, yes/no, 1/0) for toggles, a number within
    /// range for ranges, a value's name (or its index) for choices. Null and a reason when it
    /// cannot be used.
    /// </summary>
    public float? Parse(string text, out string? error)
    {
        error = null;
        string t = text.Trim().ToLowerInvariant();
        switch (Kind)
        {
            case SettingKind.Toggle:
                if (t is "on" or "true" or "yes" or "1") return 1;
                if (t is "off" or "false" or "no" or "0") return 0;
                error = Name + " is on or off, not '" + text + "'";
                return null;
            case SettingKind.Choice:
                for (int i = 0; i < Choices.Count; i++) if (Choices[i] == t) return i;
                error = Name + " is one of " + string.Join(", ", Choices) + ", not '" + text + "'";
                return null;
            default:
                if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < Min - 1e-4f || f > Max + 1e-4f)
                {
                    error = Name + " is a number from " + Format(Min) + " to " + Format(Max) + ", not '" + text + "'";
                    return null;
                }
                return Clamp(f);
        }
    }

    /// <summary>The value as the screen, the status and the README write it.</summary>
    public object Display(float v) => Kind switch
    {
        SettingKind.Toggle => v >= 0.5f,
        SettingKind.Choice => Choices[(int)Math.Clamp(MathF.Round(v), 0, Choices.Count - 1)],
        _ => v,
    };

    /// <summary>The value as text for a row of the settings screen.</summary>
    public string Text(float v) => Kind switch
    {
        SettingKind.Toggle => v >= 0.5f ? "On" : "Off",
        SettingKind.Choice => Choices[(int)Math.Clamp(MathF.Round(v), 0, Choices.Count - 1)],
        _ => Format(v),
    };

    private static string Format(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The --status summary: the host's own fields go on the engine's status board first, the game's
/// subsystems add theirs (replacing a host fallback of the same name), and the whole board is
/// written as one JSON object at exit.
/// </summary>
public static class StatusReport
{
    /// <summary>Registers the engine-level fields and the fallbacks for the player's state.</summary>
    public static void RegisterHostFields(Engine engine, Func<long> frames, Func<string> exitReason)
    {
        var s = engine.Status;
        s.Set("gameTime", () => engine.Time.Time);
        s.Set("timeScale", () => engine.Time.TimeScale);
        s.Set("frames", () => frames());
        s.Set("seed", () => engine.Launch.Seed);
        s.Set("scene", () => engine.ActiveScene?.Name);
        s.Set("playerPosition", () => FindPlayer(engine)?.Transform.Position);
        s.Set("hitpoints", () => ReadHitpoints(FindPlayer(engine)));
        s.Set("grounded", () => FindPlayer(engine)?.GetComponent<CharacterController>()?.IsGrounded);
        s.Set("screen", () => new Dictionary<string, object>
        {
            ["width"] = engine.Screen.Width,
            ["height"] = engine.Screen.Height,
            ["fullscreen"] = engine.Screen.Fullscreen,
            ["cursorLocked"] = engine.Screen.CursorLocked,
        });
        s.Set("audio", () =>
        {
            var backend = engine.Audio.Backend as RaylibAudioBackend;
            return new Dictionary<string, object>
            {
                ["device"] = backend != null,
                ["plays"] = engine.Audio.History.Count,
                ["clipsLoaded"] = backend?.LoadedClips ?? 0,
                ["voicesBusy"] = backend?.BusyVoices ?? 0,
            };
        });
        s.Set("logErrors", () => engine.Log.ErrorCount);
        // Error lines that report a real fault; the game's own error-level messages do not count.
        s.Set("faults", () => engine.Log.FaultCount);
        s.Set("store", () => new Dictionary<string, object>
        {
            ["saving"] = engine.Store.IsPersistent,
            ["readOnly"] = engine.Store.IsReadOnly,
            ["waitingWrites"] = engine.Store.PendingKeys().Count,
            ["preferencesSaving"] = engine.Preferences.IsPersistent,
        });
        s.Set("logWarnings", () => engine.Log.WarningCount);
        s.Set("exitReason", () => exitReason());
    }

    private static SceneObject? FindPlayer(Engine engine)
    {
        var p = engine.FindWithTag("Player");
        return p != null && SceneObject.IsAlive(p) ? p : null;
    }

    /// <summary>
    /// The player's hitpoints from its "playercontroller" component, looked up by name so the host
    /// does not depend on the game's player type (the game may register the field itself instead).
    /// </summary>
    internal static object? ReadHitpoints(SceneObject? player)
    {
        if (player == null) return null;
        foreach (var c in player.Components)
        {
            var t = c.GetType();
            if (!string.Equals(t.Name, "playercontroller", StringComparison.OrdinalIgnoreCase)) continue;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
            var f = t.GetField("hitpoints", flags);
            if (f != null) return f.GetValue(c);
            var p = t.GetProperty("hitpoints", flags);
            if (p != null && p.GetIndexParameters().Length == 0) return p.GetValue(c);
        }
        return null;
    }

    /// <summary>Writes the board as JSON to <paramref name="path"/>, whole or not at all (see <see cref="AtomicFile"/>).</summary>
    public static void Write(StatusBoard board, string path)
    {
        AtomicFile.Write(path, stream =>
        {
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            foreach (var kv in board.Read())
            {
                w.WritePropertyName(kv.Key);
                WriteValue(w, kv.Value, 0);
            }
            w.WriteEndObject();
        });
    }

    private static readonly JsonSerializerOptions FallbackOptions = new() { IncludeFields = true };

    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue(); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); return;
            case Vector3 p:
                w.WriteStartArray(); WriteValue(w, p.X, depth); WriteValue(w, p.Y, depth); WriteValue(w, p.Z, depth); w.WriteEndArray();
                return;
            case Vector2 p2:
                w.WriteStartArray(); WriteValue(w, p2.X, depth); WriteValue(w, p2.Y, depth); w.WriteEndArray();
                return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case IConvertible c when v is byte or sbyte or short or ushort or uint or ulong or decimal:
                w.WriteNumberValue(c.ToDecimal(System.Globalization.CultureInfo.InvariantCulture)); return;
            case IDictionary dict when depth < 8:
                w.WriteStartObject();
                foreach (DictionaryEntry de in dict)
                {
                    w.WritePropertyName(Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, de.Value, depth + 1);
                }
                w.WriteEndObject();
                return;
            case IEnumerable list when depth < 8:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                return;
        }
        // Serialise apart first: a type that fails half way must not leave the writer broken.
        string json;
        try { json = JsonSerializer.Serialize(v, v.GetType(), FallbackOptions); }
        catch (Exception e) { w.WriteStringValue("unwritable: " + e.Message); return; }
        w.WriteRawValue(json);
    }
}

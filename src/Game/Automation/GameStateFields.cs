/*
 * Reads and writes the mutable static fields of GameValue by name through reflection, with JSON on
 * both sides. Apply and Check share one path: Convert parses the value by the field's declared
 * type, then tests list length, finiteness and range, so a script is checked by the same rules
 * that hold when it runs. ToJson goes the other way and writes the same set of fields with rounded
 * numbers. The game's values live in GameValue; only the lookup tables are kept here.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>The global state by field name: set from a script's "state", written whole in the trace's end event.</summary>
public static class GameStateFields
{
    /// <summary>
    /// Constants and readonly fields are left out because they can't be set, and GetFields doesn't
    /// return properties. Names match case-sensitively.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> Fields =
        typeof(GameValue).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// Ask this before Apply or Check: both index the table directly, so an unknown name throws
    /// KeyNotFoundException there, not ScriptException.
    /// </summary>
    public static bool Has(string name) => Fields.ContainsKey(name);

    /// <summary>Sets one field from JSON; a value of the wrong type or out of its range throws ScriptException.</summary>
    public static void Apply(string name, JsonElement value) => Fields[name].SetValue(null, Convert(name, value));

    /// <summary>Checks that a value fits the field, without setting it (scripts are checked before they run).</summary>
    public static void Check(string name, JsonElement value) => Convert(name, value);

    // The values the game can hold, as the save file's load brings them into range (levels, skins, days) and as
    // the components index with them (stage steps, card templates, stage counts); anything else would throw
    // inside the game instead of being refused up front.
    static readonly Dictionary<string, (double Min, double Max)> Ranges = new()
    {
        [nameof(GameValue.level)] = (1, SaveFile.MaxSavedLevel),
        [nameof(GameValue.max_level)] = (1, SaveFile.MaxSavedLevel),
        [nameof(GameValue.gold)] = (0, int.MaxValue),
        [nameof(GameValue.use_skin)] = (0, GameValue.SkinCount - 1),
        [nameof(GameValue.day)] = (0, 31),
        [nameof(GameValue.day_quantity)] = (0, int.MaxValue),
        [nameof(GameValue.level_step)] = (0, 4),
        [nameof(GameValue.add_gold)] = (0, int.MaxValue),
        [nameof(GameValue.ads_id)] = (0, 10),
        [nameof(GameValue.ads_skin_id)] = (0, 11),
        [nameof(GameValue.cards_quantity)] = (0, 100),
        [nameof(GameValue.enlarge_props)] = (0.01, 10),
        [nameof(GameValue.damage_range)] = (0, 100),
        [nameof(GameValue.skin_step)] = (0, 4),
        [nameof(GameValue.level_value)] = (1, 4),
    };

    static object? Convert(string name, JsonElement value)
    {
        var f = Fields[name];
        object? v;
        try
        {
            // Each branch yields the field's exact type, which SetValue needs. ToList runs the
            // lazy Select here, inside the try, so a bad element is caught as well.
            v = f.FieldType == typeof(int) ? value.GetInt32()
                : f.FieldType == typeof(float) ? (float)value.GetDouble()
                : f.FieldType == typeof(bool) ? value.GetBoolean()
                : f.FieldType == typeof(List<int>) ? value.EnumerateArray().Select(e => e.GetInt32()).ToList()
                : f.FieldType == typeof(List<Vector3>) ? value.EnumerateArray().Select(Vec3).ToList()
                : throw new ScriptException($"\"state\" field \"{name}\" cannot be set");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // Reached, for example, by a string given for a number, 1.5 given for an int, or a
            // point with fewer than three coordinates.
            throw new ScriptException($"\"state\" field \"{name}\" has a value of the wrong type");
        }
        if (v is List<Vector3> points)
        {
            if (points.Count != 5) throw new ScriptException($"\"state\" field \"{name}\" needs exactly 5 points");
            if (points.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)))
                throw new ScriptException($"\"state\" field \"{name}\" has a coordinate that is not a finite number");
        }
        if (v is List<int> list)
        {
            // The length is tested apart from the entries, since the range table only bounds
            // single values.
            if (name == nameof(GameValue.level_value) && list.Count != 96)
                throw new ScriptException("\"state\" field \"level_value\" needs exactly 96 entries");
            if (name == nameof(GameValue.skin_step) && list.Count is < GameValue.SkinCount or > SaveFile.MaxSkinEntries)
                throw new ScriptException($"\"state\" field \"skin_step\" needs {GameValue.SkinCount} to {SaveFile.MaxSkinEntries} entries");
            // For a list the range applies to each entry: a 5 anywhere in level_value is refused,
            // as its entries run from 1 to 4.
            foreach (int e in list) InRange(name, e);
        }
        // A number can be valid as a double yet overflow the cast: 1e39 becomes infinity as a
        // float. Fields without a range entry rely on this test alone.
        if (v is float x && !float.IsFinite(x)) throw new ScriptException($"\"state\" field \"{name}\" must be a finite number");
        if (v is int i) InRange(name, i);
        if (v is float y) InRange(name, y);
        return v;
    }

    static void InRange(string name, double value)
    {
        // A field with no entry in the table takes any value. Both ends are inclusive: day accepts
        // 31 and refuses 32.
        if (!Ranges.TryGetValue(name, out var r) || (value >= r.Min && value <= r.Max)) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // An upper bound of int.MaxValue counts as no limit, so the message for gold says "at
        // least 0".
        string allowed = r.Max >= int.MaxValue ? $"at least {r.Min.ToString(inv)}" : $"from {r.Min.ToString(inv)} to {r.Max.ToString(inv)}";
        throw new ScriptException($"\"state\" field \"{name}\" is {value.ToString(inv)}; it must be {allowed}");
    }

    /// <summary>
    /// Elements past the third are ignored; a missing one throws IndexOutOfRangeException, which
    /// Convert turns into a ScriptException.
    /// </summary>
    static Vector3 Vec3(JsonElement e) => new((float)e[0].GetDouble(), (float)e[1].GetDouble(), (float)e[2].GetDouble());

    /// <summary>Every field of the global state as one JSON object.</summary>
    public static string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this inner scope must dispose it, and thereby flush
        // it, before the stream is read below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, f) in Fields)
            {
                var v = f.GetValue(null);
                switch (v)
                {
                    case int i: w.WriteNumber(name, i); break;
                    // JSON has no NaN or infinity and the writer throws on them, so they are
                    // written as 0. Rounding also hides float noise: 0.1f widens to 0.100000001
                    // and is written as 0.1.
                    case float x: w.WriteNumber(name, float.IsFinite(x) ? Math.Round(x, 4) : 0); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    case List<int> li:
                        w.WriteStartArray(name); foreach (var e in li) w.WriteNumberValue(e); w.WriteEndArray(); break;
                    case List<Vector3> lv:
                        w.WriteStartArray(name);
                        // Points take the [x, y, z] form that Vec3 reads, but rounded to three
                        // places, so reading them back is not exact.
                        foreach (var e in lv)
                        {
                            w.WriteStartArray();
                            w.WriteNumberValue(Math.Round(e.X, 3)); w.WriteNumberValue(Math.Round(e.Y, 3)); w.WriteNumberValue(Math.Round(e.Z, 3));
                            w.WriteEndArray();
                        }
                        w.WriteEndArray(); break;
                    // A null list matches no type pattern and lands here, so its name still
                    // appears in the object.
                    default: w.WriteNull(name); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/*
 * Reads and writes GameValue's writable public static fields by name, through one reflection table
 * built when the class is first used. A script value goes through Convert, which turns the JSON
 * into the field's own type or throws; Check stops there, while Apply also stores the result.
 * ToJson walks the same table the other way and returns the state as text. The values themselves
 * live in GameValue, so a change made here is seen by the whole game at once.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>The global state by field name: set from a script's "state", written whole in the trace's end event.</summary>
public static class GameStateFields
{
    /// <summary>
    /// Readonly and const fields are left out, so neither Apply nor ToJson touches them. Ordinal
    /// keys make the names case-sensitive.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> Fields =
        typeof(GameValue).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static bool Has(string name) => Fields.ContainsKey(name);

    /// <summary>Sets one field from JSON; a value of the wrong type throws ScriptException.</summary>
    public static void Apply(string name, JsonElement value) => Fields[name].SetValue(null, Convert(name, value));

    /// <summary>Checks that a value fits the field, without setting it (scripts are checked before they run).</summary>
    public static void Check(string name, JsonElement value) => Convert(name, value);

    static object? Convert(string name, JsonElement value)
    {
        // The lookup sits outside the try, so an unknown name throws KeyNotFoundException, not
        // ScriptException; ask Has first.
        var f = Fields[name];
        try
        {
            object? v = f.FieldType == typeof(int) ? value.GetInt32()
                : f.FieldType == typeof(float) ? (float)value.GetDouble()
                : f.FieldType == typeof(bool) ? value.GetBoolean()
                : f.FieldType == typeof(List<int>) ? value.EnumerateArray().Select(e => e.GetInt32()).ToList()
                : f.FieldType == typeof(List<Vector3>) ? value.EnumerateArray().Select(Vec3).ToList()
                : throw new ScriptException($"\"state\" field \"{name}\" cannot be set");
            // Lengths are checked before anything is stored, so a rejected list leaves the field
            // as it was.
            if (f.FieldType == typeof(List<Vector3>) && ((List<Vector3>)v!).Count != 5)
                throw new ScriptException($"\"state\" field \"{name}\" needs exactly 5 points");
            if (f.FieldType == typeof(List<int>) && name == nameof(GameValue.level_value) && ((List<int>)v!).Count != 96)
                throw new ScriptException("\"state\" field \"level_value\" needs exactly 96 entries");
            return v;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // Reached, for example, by a string or 1.5 given for an int, or by a point with fewer
            // than three numbers.
            throw new ScriptException($"\"state\" field \"{name}\" has a value of the wrong type");
        }
    }

    /// <summary>
    /// Numbers after the third are ignored.
    /// </summary>
    static Vector3 Vec3(JsonElement e) => new((float)e[0].GetDouble(), (float)e[1].GetDouble(), (float)e[2].GetDouble());

    /// <summary>Every field of the global state as one JSON object.</summary>
    public static string ToJson()
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffer, so this block must close before the stream is
        // read.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, f) in Fields)
            {
                var v = f.GetValue(null);
                switch (v)
                {
                    case int i: w.WriteNumber(name, i); break;
                    // JSON has no NaN or infinity and the writer would throw on them, so they
                    // become 0.
                    case float x: w.WriteNumber(name, float.IsFinite(x) ? Math.Round(x, 4) : 0); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    case List<int> li:
                        w.WriteStartArray(name); foreach (var e in li) w.WriteNumberValue(e); w.WriteEndArray(); break;
                    case List<Vector3> lv:
                        w.WriteStartArray(name);
                        foreach (var e in lv)
                        {
                            w.WriteStartArray();
                            w.WriteNumberValue(Math.Round(e.X, 3)); w.WriteNumberValue(Math.Round(e.Y, 3)); w.WriteNumberValue(Math.Round(e.Z, 3));
                            w.WriteEndArray();
                        }
                        w.WriteEndArray(); break;
                    // A null list matches none of the type patterns and lands here too.
                    default: w.WriteNull(name); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

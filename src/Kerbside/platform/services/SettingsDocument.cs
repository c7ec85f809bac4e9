using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// Binds a flat JSON object of settings onto a class whose public read-write properties are the
/// settings: the property's name is the key and its type (text, true/false, whole number or number) the
/// value's kind. The game ships one document of defaults; a second one, edited by hand, overrides it key
/// by key. Nothing here throws: an unknown key is skipped with one line, a value of the wrong kind keeps
/// the value before it with one line, and a file that is not a JSON object is skipped whole with one line.
/// </summary>
public static class SettingsDocument
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The settings of <typeparamref name="T"/> by key, as its properties declare them.</summary>
    public static IReadOnlyDictionary<string, PropertyInfo> Keys<T>() => KeyTable<T>.Map;

    /// <summary>
    /// A fresh <typeparamref name="T"/> with the values of <paramref name="shipped"/>, then those of
    /// <paramref name="overrides"/> on top. A missing override file is normal and says nothing; a missing
    /// shipped file says so and leaves the class's own initial values.
    /// </summary>
    public static T Load<T>(string shipped, string? overrides) where T : class, new()
    {
        var settings = new T();
        if (File.Exists(shipped)) Apply(settings, shipped);
        else Debug.Log($"{shipped}: not found; the settings keep their built-in values.");
        if (overrides != null && File.Exists(overrides)) Apply(settings, overrides);
        return settings;
    }

    /// <summary>Applies one file's values onto <paramref name="settings"/>; returns how many were taken.</summary>
    public static int Apply<T>(T settings, string path) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"{path}: could not be read ({e.Message}); its settings are not used.");
            return 0;
        }
        return ApplyText(settings, text, path);
    }

    /// <summary>Applies a document's text; <paramref name="source"/> names it in the lines it writes.</summary>
    public static int ApplyText<T>(T settings, string text, string source) where T : class
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            Debug.Log($"{source}: not a JSON document ({e.Message}); its settings are not used.");
            return 0;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.Log($"{source}: should hold one JSON object of settings; its settings are not used.");
                return 0;
            }
            int taken = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!KeyTable<T>.Map.TryGetValue(p.Name, out var prop))
                {
                    Debug.Log($"{source}: unknown setting \"{p.Name}\" ignored.");
                    continue;
                }
                if (TryRead(p.Value, prop.PropertyType, out var value))
                {
                    prop.SetValue(settings, value);
                    taken++;
                }
                else Debug.Log($"{source}: \"{p.Name}\" should be {KindName(prop.PropertyType)}; keeping {Show(prop.GetValue(settings))}.");
            }
            return taken;
        }
    }

    static bool TryRead(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return false;
            value = v.GetString() ?? "";
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = v.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
            value = i;
            return true;
        }
        if (type == typeof(float))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
            value = (float)d;
            return true;
        }
        return false;
    }

    static string KindName(Type t) =>
        t == typeof(string) ? "a text in quotes" : t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : "a number";

    static string Show(object? v) => v switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v?.ToString() ?? "nothing",
    };

    static class KeyTable<T>
    {
        public static readonly Dictionary<string, PropertyInfo> Map = typeof(T)
            .GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0
                        && (p.PropertyType == typeof(string) || p.PropertyType == typeof(bool) || p.PropertyType == typeof(int) || p.PropertyType == typeof(float)))
            .ToDictionary(p => p.Name, StringComparer.Ordinal);
    }
}

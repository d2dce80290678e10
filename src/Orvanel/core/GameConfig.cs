/*
 * Holds the build configuration as a flat table of text values and answers typed lookups from it.
 * Load reads the file, LoadText parses it and Flatten turns nested objects into dotted names;
 * CheckOverrides then tests the environment against the result. Lookups go through Find, which
 * asks the environment before the table on each call. Bad input surfaces as ConfigException, while
 * a missing name gives the caller's fallback, so Load has to run before file values can be seen.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvanel;

public sealed class ConfigException(string message) : Exception(message);

/// <summary>
/// The game's build configuration: one JSON object of names and values among the packaged assets, read once
/// at start. ORVANEL_ plus the name in capitals, dots as underscores, overrides any value.
/// </summary>
public static class GameConfig
{
    public const string RelativePath = "config/orvanel.json";
    /// <summary>
    /// Names are case-sensitive and values are kept as text: {"board":{"size":18}} is stored as
    /// board.size with the value 18.
    /// </summary>
    static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public static string? LoadedFrom { get; private set; }

    public static void Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, RelativePath);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new ConfigException($"Configuration file {path} could not be read: {e.Message}"); }
        LoadText(text, path);
        // Runs after the parse because it walks the loaded names; a variable for a name absent
        // from the file is not examined here.
        CheckOverrides();
    }

    // An override must be of the kind the file gives, so a mistyped one stops the start, not a later screen.
    static void CheckOverrides()
    {
        foreach (var (key, fileValue) in values)
        {
            if (Environment.GetEnvironmentVariable(EnvName(key)) == null) continue;
            try
            {
                // Called only for the exception; the result is dropped. The kind is judged from
                // the stored text, so a quoted "true" counts as a boolean too, while fractions and
                // other text are not checked.
                if (fileValue is "true" or "false") GetBool(key, false);
                else if (int.TryParse(fileValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) GetInt(key, 0);
            }
            catch (ConfigException e)
            {
                // The full stop is trimmed so that the variable's name can be joined to the same
                // sentence.
                throw new ConfigException($"{e.Message.TrimEnd('.')} (from the environment variable {EnvName(key)}).");
            }
        }
    }

    public static void LoadText(string json, string source = "(text)")
    {
        // Each load replaces the table, so names from an earlier text do not linger.
        values.Clear();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ConfigException($"Configuration file {source}: the top level must be an object.");
            Flatten(doc.RootElement, "");
        }
        catch (JsonException e)
        {
            throw new ConfigException($"Configuration file {source} is not valid JSON: {e.Message}");
        }
        LoadedFrom = source;
    }

    /// <summary>
    /// Recurses with the path so far as prefix. A name given twice keeps its later value, a null is
    /// skipped so that the fallback applies, and an array is refused.
    /// </summary>
    static void Flatten(JsonElement obj, string prefix)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var name = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, name + "."); break;
                case JsonValueKind.String: values[name] = p.Value.GetString()!; break;
                case JsonValueKind.True: values[name] = "true"; break;
                case JsonValueKind.False: values[name] = "false"; break;
                // The number's text is kept as written, so 1.50 stays 1.50 and conversion is left
                // to the reader.
                case JsonValueKind.Number: values[name] = p.Value.GetRawText(); break;
                case JsonValueKind.Null: break;
                default: throw new ConfigException($"Configuration value {name} must be a string, number, boolean or object.");
            }
        }
    }

    /// <summary>
    /// board.size becomes ORVANEL_BOARD_SIZE. Names that differ only in case, or in a dot against
    /// an underscore, share one variable.
    /// </summary>
    public static string EnvName(string key) => "ORVANEL_" + key.ToUpperInvariant().Replace('.', '_');

    public static string? Find(string key)
    {
        var env = Environment.GetEnvironmentVariable(EnvName(key));
        if (env != null) return env;
        return values.TryGetValue(key, out var v) ? v : null;
    }

    public static string Get(string key, string fallback = "") => Find(key) ?? fallback;

    /// <summary>
    /// The fallback covers only a missing value; one that cannot be read throws. Case and outer
    /// spaces are ignored, so " Yes " is true.
    /// </summary>
    public static bool GetBool(string key, bool fallback)
    {
        var v = Find(key);
        if (v == null) return fallback;
        return v.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" => true,
            "false" or "0" or "no" => false,
            _ => throw new ConfigException($"Configuration value {key} = \"{v}\" is not a boolean."),
        };
    }

    /// <summary>
    /// A sign and outer spaces are accepted; 1.5, or a number beyond the int range such as
    /// 3000000000, throws.
    /// </summary>
    public static int GetInt(string key, int fallback)
    {
        var v = Find(key);
        if (v == null) return fallback;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
            : throw new ConfigException($"Configuration value {key} = \"{v}\" is not a whole number.");
    }

    /// <summary>Sets a value in memory (tests and tools).</summary>
    public static void Set(string key, string value) => values[key] = value;
}

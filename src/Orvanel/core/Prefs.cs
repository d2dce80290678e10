/*
 * Forwards every read and write to one replaceable store shared by the whole program. Assign Store
 * before anything reads settings, since swapping it copies no values across.
 */
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>The stored settings of the running game.</summary>
public static class Prefs
{
    /// <summary>
    /// Set from the start, so calls made before Store is assigned do not hit null.
    /// </summary>
    static ISettingsStore store = new MemorySettingsStore();

    public static ISettingsStore Store
    {
        get => store;
        // Null is refused here because the methods below use the store unchecked; the previous
        // store then stays in place.
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);

    /// <summary>Sets made inside <paramref name="change"/> are saved together, in one commit.</summary>
    public static void Transaction(Action change) => store.Transaction(change);
}

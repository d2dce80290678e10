namespace Orvanel.PlatformServices;

/// <summary>The persistent key-value store: 32-bit integers, 32-bit floats and strings.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Runs <paramref name="change"/> and keeps every set it makes together: all of them reach the file
    /// or none does. A transaction inside another joins the outer one.
    /// </summary>
    void Transaction(Action change);
}

/// <summary>A store that lives only in memory, for tools that need no saves.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, object> values = new();
    public int GetInt(string key, int d) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public void SetInt(string key, int value) => values[key] = value;
    public float GetFloat(string key, float d) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public void SetFloat(string key, float value) => values[key] = value;
    public string GetString(string key, string d) => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void Transaction(Action change)
    {
        var before = new Dictionary<string, object>(values);
        try
        {
            change();
        }
        catch
        {
            values.Clear();
            foreach (var (k, v) in before) values[k] = v;
            throw;
        }
    }
}

using Orvanel.PlatformServices;

namespace Orvanel.Tests.Core;

/// <summary>
/// Stands in front of the game's settings and copies the data folder right after a chosen set, as a process
/// killed at that moment would leave it. Sets made inside a transaction have not reached the file yet.
/// </summary>
public sealed class KillPoint : ISettingsStore, IDisposable
{
    readonly ISettingsStore inner;
    readonly string folder;
    readonly Func<string, object, bool> when;

    KillPoint(ISettingsStore inner, string folder, Func<string, object, bool> when)
    {
        this.inner = inner;
        this.folder = folder;
        this.when = when;
    }

    /// <summary>Puts a kill point in front of the settings in use, kept in <paramref name="folder"/> (default: the booted game's).</summary>
    public static KillPoint Arm(Func<string, object, bool> when, string? folder = null)
    {
        var k = new KillPoint(Prefs.Store, folder ?? OrvanelGame.DataDir, when);
        Prefs.Store = k;
        return k;
    }

    /// <summary>Kill after the <paramref name="n"/>-th set of <paramref name="key"/> (1 the first).</summary>
    public static KillPoint ArmAt(string key, int n = 1, string? folder = null)
    {
        int seen = 0;
        return Arm((k, _) => k == key && ++seen == n, folder);
    }

    /// <summary>Kill after <paramref name="key"/> is set to <paramref name="value"/>.</summary>
    public static KillPoint ArmAtValue(string key, object value, string? folder = null) =>
        Arm((k, v) => k == key && Equals(v, value), folder);

    /// <summary>Integer settings of the killed copy, read as the next start would find them.</summary>
    public int[] Read(params string[] keys)
    {
        Assert.NotNull(Crash);
        using var s = SqliteSettingsStore.Open(Crash.Path);
        return keys.Select(k => s.GetInt(k, 0)).ToArray();
    }

    /// <summary>The data folder as the kill left it; null until the chosen set happened.</summary>
    public TempDir? Crash { get; private set; }

    void After(string key, object value)
    {
        if (Crash == null && when(key, value)) Crash = TempDir.CopyOf(folder);
    }

    public int GetInt(string key, int d) => inner.GetInt(key, d);
    public float GetFloat(string key, float d) => inner.GetFloat(key, d);
    public string GetString(string key, string d) => inner.GetString(key, d);
    public bool HasKey(string key) => inner.HasKey(key);
    public void SetInt(string key, int value) { inner.SetInt(key, value); After(key, value); }
    public void SetFloat(string key, float value) { inner.SetFloat(key, value); After(key, value); }
    public void SetString(string key, string value) { inner.SetString(key, value); After(key, value); }
    public void Transaction(Action change) => inner.Transaction(change);

    public void Dispose() => Crash?.Dispose();
}

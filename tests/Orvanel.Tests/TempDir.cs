namespace Orvanel.Tests;

/// <summary>A fresh folder under the system temp folder, removed at the end.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvanel-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// What a process killed at this moment leaves in <paramref name="folder"/>: its files as they are now, with no
    /// hook run. The folder's lock file is left out: the system drops a dead process's lock, and a live one
    /// cannot be read.
    /// </summary>
    public static TempDir CopyOf(string folder)
    {
        var copy = new TempDir();
        foreach (var f in Directory.GetFiles(folder))
            if (System.IO.Path.GetFileName(f) != Orvanel.PlatformServices.SqliteSettingsStore.LockFileName)
                System.IO.File.Copy(f, copy.File(System.IO.Path.GetFileName(f)));
        return copy;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

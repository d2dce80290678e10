namespace Orvanel.Desktop;

/// <summary>Checks that the player's data folder can hold the saves before anything is opened in it.</summary>
internal static class DataFolder
{
    /// <summary>Why the folder cannot be used, in one line; null when it can.</summary>
    public static string? Problem(string dir)
    {
        if (File.Exists(dir)) return $"the data folder {dir} is a file, not a folder; give another with --data-dir.";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data folder {dir} cannot be made: {e.Message}";
        }
        var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {dir} cannot be written: {e.Message}";
        }
    }
}

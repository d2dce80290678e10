using System.Globalization;
using System.IO.Compression;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The question bank of the current language: installed from the packaged zip into the player's data
/// folder on first use (or when the delete flag asks for it), and the current question.
/// </summary>
public static class DataBaseAccess
{
    public const string QUESTION = "QUESTION_ACTUAL";
    public const string QUESTION2 = "QUESTION_ACTUAL2";
    public const string PackagedFolder = "questions";

    /// <summary>Deletes the bank if the delete flag asks for it, installs it if missing, and opens it.</summary>
    public static SqliteDatabase getConnection()
    {
        deleteDB();
        if (!HasUsableName())
        {
            PlatformLog.Error("Language code \"" + Idioma.getIdioma() + "\" cannot name a question bank.");
            return new SqliteDatabase("");
        }
        if (!File.Exists(getDBInstallPath())) Install();
        return new SqliteDatabase(getDBInstallPath());
    }

    public static void deleteDB()
    {
        if (!isDeleteBDD()) return;
        if (HasUsableName()) DeleteInstalled();
        saveDeleteDBB(true);
    }

    public static bool isDeleteBDD() => Prefs.GetInt(AppParams.deleteDBB, 0) == 0;

    public static void saveDeleteDBB(bool isDelete) => Prefs.SetInt(AppParams.deleteDBB, isDelete ? 1 : 0);

    public static string getName() => Idioma.getIdioma().ToUpperInvariant();
    public static string getDBName() => getName() + ".rar";
    public static string getDBNameZip() => getName() + ".zip";

    public static string getDBInstallPath() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", AppInfo.PersistentDataPath, getDBName());

    public static string getDBInstallPathZip() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", AppInfo.PersistentDataPath, getDBNameZip());

    /// <summary>Where the packaged zip of the current language lies among the assets.</summary>
    public static string getPackagedZipPath() => Runtime.Current.Assets.Root + "/" + PackagedFolder + "/" + getDBNameZip();

    public static string getPreguntaActual() => Prefs.GetString(QUESTION, "");
    public static string getPreguntaActual2() => Prefs.GetString(QUESTION2, "");

    public static void savePreguntaActual(string pregunta)
    {
        Prefs.Transaction(() =>
        {
            Prefs.SetString(QUESTION2, getPreguntaActual());
            Prefs.SetString(QUESTION, pregunta);
        });
    }

    /// <summary>A stored language code names files; anything but letters would reach outside the data folder.</summary>
    internal static bool HasUsableName()
    {
        var name = getName();
        return name.Length > 0 && name.All(char.IsAsciiLetter);
    }

    internal static void DeleteInstalled()
    {
        var path = getDBInstallPath();
        if (File.Exists(path)) File.Delete(path);
    }

    static void Install()
    {
        PlatformLog.Info("Database not in Persistent path");
        var zipPath = getPackagedZipPath();
        try
        {
            MoveAsideFolderInTheWay(getDBInstallPath());
            using var zip = ZipFile.OpenRead(zipPath);
            ExtractInto(zip, AppInfo.PersistentDataPath, getDBName());
        }
        catch (Exception e)
        {
            PlatformLog.Error(e.Message);
        }
        PlatformLog.Info("Database written");
        var copy = getDBInstallPathZip();
        if (File.Exists(copy)) File.Delete(copy);
    }

    // A folder under the bank's name (left by an older unpacking) would make every install fail.
    static void MoveAsideFolderInTheWay(string path)
    {
        if (!Directory.Exists(path)) return;
        var aside = path + ".folder-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        Directory.Move(path, aside);
        PlatformLog.Warn("A folder stood where the question bank goes; moved " + path + " to " + aside);
    }

    /// <summary>
    /// Unpacks the one file <paramref name="expected"/> from the root of the package into <paramref name="folder"/>,
    /// whole or not at all; every other entry is left in the package with a log line.
    /// </summary>
    internal static void ExtractInto(ZipArchive zip, string folder, string expected)
    {
        var root = Path.GetFullPath(folder);
        bool found = false;
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            if (found || name != expected)
            {
                PlatformLog.Warn("Zip entry ignored, the package should hold only " + expected + ": " + name);
                continue;
            }
            found = true;
            var target = Path.Combine(root, expected);
            var part = target + ".part";
            try
            {
                using (var input = entry.Open())
                using (var output = File.Create(part))
                    input.CopyTo(output);
                File.Move(part, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(part)) File.Delete(part);
            }
        }
        if (!found) PlatformLog.Error("The package holds no " + expected + " at its root.");
    }
}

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
            using var zip = ZipFile.OpenRead(zipPath);
            ExtractInto(zip, AppInfo.PersistentDataPath);
        }
        catch (Exception e)
        {
            PlatformLog.Error(e.Message);
        }
        PlatformLog.Info("Database written");
        var copy = getDBInstallPathZip();
        if (File.Exists(copy)) File.Delete(copy);
    }

    /// <summary>Unpacks every entry that stays inside <paramref name="folder"/>; each file is written whole or not at all.</summary>
    internal static void ExtractInto(ZipArchive zip, string folder)
    {
        var root = Path.GetFullPath(folder);
        var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            var target = IsSafeEntryName(name) ? Path.GetFullPath(Path.Combine(root, name)) : null;
            if (target == null || !target.StartsWith(rootWithSep, StringComparison.Ordinal))
            {
                PlatformLog.Warn("Zip entry refused, it would leave the data folder: " + name);
                continue;
            }
            if (name.EndsWith('/'))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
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
    }

    static bool IsSafeEntryName(string name)
    {
        if (name.Length == 0 || name[0] is '/' or '\\' || name.Contains(':') || name.Contains('\0')) return false;
        foreach (var segment in name.Split('/', '\\'))
            if (segment == "..") return false;
        return true;
    }
}

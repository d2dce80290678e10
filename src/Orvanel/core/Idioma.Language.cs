using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The language in force and how the first one is chosen.</summary>
public partial class Idioma
{
    public const string IDIOMA = "IDIOMA";
    public const string ENGLISH = "en", FRENCH = "fr", SPANISH = "es", GERMAN = "de", CATALAN = "ca", ITALIAN = "it",
        PORTUGUESE = "pt", DUTCH = "nl", HUNGARY = "hu", RUSSIAN = "ru", ROMANES = "ro", POLONES = "pl",
        THAILANDES = "th", NORUEG = "no";

    /// <summary>Every supported code, in the order the language dialog lists them.</summary>
    public static readonly string[] AllCodes =
        [ENGLISH, SPANISH, FRENCH, ITALIAN, GERMAN, PORTUGUESE, RUSSIAN, HUNGARY, CATALAN, ROMANES, POLONES, DUTCH, THAILANDES, NORUEG];

    static string? cultureCode;
    static CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The culture of the game language, for casing texts: an English game on a Turkish desktop still writes
    /// POINTS. A code the system does not know cases as the invariant culture does.
    /// </summary>
    public static CultureInfo Culture()
    {
        var code = getIdioma();
        if (code == cultureCode) return culture;
        cultureCode = code;
        try { culture = code.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { culture = CultureInfo.InvariantCulture; }
        return culture;
    }

    public static bool isSavedIdioma() => Prefs.HasKey(IDIOMA);
    public static string getIdioma() => Prefs.GetString(IDIOMA, ENGLISH);

    public static void saveIdioma(string idioma)
    {
        Prefs.SetString(IDIOMA, idioma);
        updateTranslations();
    }

    public static void saveIdioma() => saveIdioma(CodeForDeviceLanguage(AppInfo.SystemLanguage));

    /// <summary>Catalan is never picked from the device; only the language dialog reaches it.</summary>
    public static string CodeForDeviceLanguage(string isoLanguage) => isoLanguage.ToLowerInvariant() switch
    {
        "nl" => DUTCH,
        "fr" => FRENCH,
        "de" => GERMAN,
        "hu" => HUNGARY,
        "it" => ITALIAN,
        "no" or "nb" or "nn" => NORUEG,
        "pl" => POLONES,
        "pt" => PORTUGUESE,
        "ro" => ROMANES,
        "ru" => RUSSIAN,
        "es" => SPANISH,
        "th" => THAILANDES,
        _ => ENGLISH,
    };
}

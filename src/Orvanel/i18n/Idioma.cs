/*
 * Turns tags into texts of the saved language and puts them into labels. The tab-separated
 * resource names the languages in its header row; updateTranslations picks one column from it and
 * stores tag and text in a static table that all callers share. The table is loaded when an Idioma
 * component starts, or by the first getText that finds it empty. TextScript and TextScriptNew look
 * their tags up when their element is enabled, and changeLanguageStatic has the live TextScripts
 * look theirs up again once the new code is saved.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The translation table of the saved language, loaded from the packaged resource "string".</summary>
public partial class Idioma : Behaviour
{
    static readonly string stringName = "string";
    static readonly Dictionary<string, string> translations = new(StringComparer.Ordinal);

    /// <summary>Where the resource comes from; tests may point it at a fixture.</summary>
    public static Func<string, string?> ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;

    public static IReadOnlyDictionary<string, string> Table => translations;

    protected override void OnStarted() => updateTranslations();

    public static string getText(string tag)
    {
        // Lets texts be asked for before any Idioma component has started. If the resource cannot
        // be loaded the table stays empty, so the tag itself is returned and the next call tries
        // again.
        if (translations.Count == 0) updateTranslations();
        var result = translations.TryGetValue(tag, out var text) && text.Trim().Length > 0 ? text : tag;
        return result.Replace("<br>", "\n");
    }

    public static string getTextUp(string tag) => getText(tag).ToUpper(Culture());

    public static void updateTranslations()
    {
        var text = ResourceLoader(stringName);
        // Without a resource the table keeps what it had.
        if (text == null) return;
        using var reader = new StringReader(text);
        var header = reader.ReadLine();
        if (header == null) return;
        int column = getPosicioIdioma(header, getIdioma());
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var fields = line.Split('\t');
            // The indexer overwrites, so a reload replaces texts in place and the last of
            // duplicate tags wins. A row too short for the column is skipped: column 3 needs at
            // least 4 fields.
            if (fields.Length > column) translations[fields[0].Trim()] = fields[column];
        }
    }

    static int getPosicioIdioma(string header, string code)
    {
        var fields = header.Split('\t');
        // Column 0 holds the tags, so languages start at 1. With the header "tag, en, es" the code
        // "ES" gives 2, and an unlisted code falls back to 1.
        for (int k = 1; k < fields.Length; k++)
            if (fields[k].Trim().ToLowerInvariant() == code.ToLowerInvariant()) return k;
        return 1;
    }

    public static void changeLanguageStatic(string lang)
    {
        saveIdioma(lang);
        var rt = Runtime.Current;
        foreach (var label in rt.AllLive<Label>().ToList())
            label.Element.Get<TextScript>()?.setLenguage();
        // A button's TextScript may write to a label in a child element, which the loop over
        // labels does not reach.
        foreach (var button in rt.AllLive<Button>().ToList())
            button.Element.Get<TextScript>()?.setLenguage();
    }

    public void changeLanguage(string lang) => changeLanguageStatic(lang);

    /// <summary>Empties the table, as at the start of a run.</summary>
    public static void clearTable() => translations.Clear();
}

/// <summary>Shows one translated tag in its element's label whenever the element is shown.</summary>
public sealed class TextScript : Behaviour
{
    public string tagName = "";
    public bool mayusculas;

    protected override void OnEnabled() => setLenguage();

    public void setTagName(string tagN)
    {
        tagName = tagN;
        setLenguage();
    }

    public void setLenguage()
    {
        if (tagName == "") return;
        var label = FindLabel(Element);
        if (label == null) return;
        label.Text = mayusculas ? Idioma.getTextUp(tagName) : Idioma.getText(tagName);
    }

    internal static Label? FindLabel(Element e) => e.Get<Label>() ?? e.GetInChildren<Label>();
}

/// <summary>Shows several translated tags joined into one line, refreshed when the element is shown.</summary>
public sealed class TextScriptNew : Behaviour
{
    public string[] tagsName = [];
    public bool mayusculas;
    public bool espacios = true;

    protected override void OnEnabled() => setLenguage();

    public void setLenguage()
    {
        if (tagsName.Length == 0)
        {
            PlatformLog.Warn("idioma tagName == \"\" " + Element.Name);
            return;
        }
        var label = TextScript.FindLabel(Element);
        if (label == null) return;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < tagsName.Length; i++)
        {
            var tag = tagsName[i];
            // Parts after the first are lowered so that the line reads as one phrase: "Nueva" and
            // "Partida" become "Nueva partida".
            string part = tag == "" ? "" :
                mayusculas ? Idioma.getTextUp(tag) :
                i == 0 ? Idioma.getText(tag) : Idioma.getText(tag).ToLower(Idioma.Culture());
            sb.Append(part).Append(espacios ? " " : "");
        }
        label.Text = sb.ToString().Trim();
    }
}

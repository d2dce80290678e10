namespace Orvanel;

/// <summary>The feedback phrases of the finish screen, built once per language.</summary>
public static class Frases
{
    public static List<string>? fraseMuyBien, fraseRegular, fraseMal;
    public static int nMuyBien = 7, nRegular = 4, nMal = 5;
    // Null until the lists are first built, so that a saved code of "" builds them too.
    static string? idiomaGuardat;

    /// <summary>How many times the lists were built; lets tests see that a request in the same language builds nothing.</summary>
    public static int Builds { get; private set; }

    public static string getStringMuyBien() => Draw(ref fraseMuyBien);
    public static string getStringRegular() => Draw(ref fraseRegular);
    public static string getStringMal() => Draw(ref fraseMal);

    static string Draw(ref List<string>? list)
    {
        carregarFrasesIdioma();
        var l = list!;
        return l.Count == 0 ? "" : l[GameRandom.Range(0, l.Count)];
    }

    public static void carregarFrasesIdioma()
    {
        var code = Idioma.getIdioma();
        if (code == idiomaGuardat) return;
        idiomaGuardat = code;
        fraseMuyBien = Build("muyBien", nMuyBien);
        fraseRegular = Build("regular", nRegular);
        fraseMal = Build("mal", nMal);
        Builds++;
    }

    static List<string> Build(string stem, int n)
    {
        var list = new List<string>(n);
        for (int i = 1; i <= n; i++) list.Add(Idioma.getText(stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return list;
    }

    /// <summary>Forgets the lists, as a new run would.</summary>
    public static void Reset() => idiomaGuardat = null;
}

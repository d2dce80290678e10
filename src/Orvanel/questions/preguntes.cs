using System.Globalization;
using System.Text;

namespace Orvanel;

/// <summary>One question of the bank, with its question text and right answer decoded.</summary>
// The record keeps the bank's own lower-case name.
#pragma warning disable CS8981
public sealed class preguntes
#pragma warning restore CS8981
{
    public string? tema { get; set; }
    public int dificultat { get; set; }
    public string? pregunta { get; set; }
    public string? solucio { get; set; }
    public string? resposta1 { get; set; }
    public string? resposta2 { get; set; }
    public string? resposta3 { get; set; }
    public int tematrivial { get; set; }
    public int mida { get; set; }
    public string? shufledQuestion { get; set; }

    /// <summary>Decodes <paramref name="p"/> and <paramref name="s"/>; the wrong answers are kept as stored.</summary>
    public preguntes(int d, string? p, string? s, string? r1, string? r2, string? r3)
    {
        dificultat = d;
        pregunta = getDecode(p?.Trim());
        solucio = getDecode(s?.Trim());
        resposta1 = r1;
        resposta2 = r2;
        resposta3 = r3;
    }

    public string? getDecode(string? txt) => StringUtil.DecryptUsernamePassword(txt);

    /// <summary>difficulty;question;answers in random order;position of the right one.</summary>
    public void shufleQuestion()
    {
        Logs.info("question : " + ToString());
        var answers = new List<string?> { solucio };
        if (resposta1 != null) answers.Add(resposta1);
        if (resposta2 != null) answers.Add(resposta2);
        if (resposta3 != null) answers.Add(resposta3);
        StringUtil.shuffleList(answers);
        int index = answers.IndexOf(solucio);
        Logs.info("Correct : " + solucio + " " + index.ToString(CultureInfo.InvariantCulture));

        var sb = new StringBuilder();
        sb.Append(dificultat.ToString(CultureInfo.InvariantCulture)).Append(';').Append(pregunta).Append(';');
        foreach (var a in answers) sb.Append(a).Append(';');
        sb.Append(index.ToString(CultureInfo.InvariantCulture));
        shufledQuestion = sb.ToString();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3};{4};{5}",
        dificultat, pregunta, solucio, resposta1, resposta2, resposta3);
}

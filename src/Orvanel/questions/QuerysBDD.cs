using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Draws the question of a level from the installed bank.</summary>
public static class QuerysBDD
{
    public const string TAULA = "preguntes";

    /// <summary>After this many draws refused for a repeated answer, the next repeat is taken.</summary>
    public const int MaxRefusedDraws = 30;

    /// <summary>After this many rows that cannot be shown, the draw gives up.</summary>
    public const int MaxUnusableDraws = 20;

    /// <summary>Right answers (as stored) already given in this game.</summary>
    public static readonly List<string> respostes = new();

    /// <summary>Why the last <see cref="GetQuestion"/> produced nothing; null after a success.</summary>
    public static string? LastProblem { get; private set; }

    static readonly string[] bands =
    [
        "dificultat BETWEEN 1 AND 5",
        "dificultat BETWEEN 1 AND 1",
        "dificultat BETWEEN 1 AND 2",
        "dificultat BETWEEN 2 AND 2",
        "dificultat BETWEEN 2 AND 3",
        "dificultat BETWEEN 2 AND 3",
        "dificultat BETWEEN 3 AND 4",
        "dificultat BETWEEN 3 AND 5",
    ];

    public static string getDificultatWhere(int id) => id >= 1 && id <= 7 ? bands[id] : bands[0];

    public static void clearRespostes(int nivell)
    {
        if (nivell <= 1) respostes.Clear();
    }

    /// <summary>
    /// Stores a question of level <paramref name="nivell"/> as the current question. False when none could
    /// be produced, with the reason in <see cref="LastProblem"/>; never throws.
    /// </summary>
    public static bool GetQuestion(int nivell)
    {
        LastProblem = null;
        try
        {
            if (Draw(nivell)) return true;
        }
        catch (Exception e)
        {
            LastProblem = $"{e.GetType().Name}: {e.Message}";
        }
        PlatformLog.Error("No question for level " + nivell.ToString(CultureInfo.InvariantCulture) + ": " + LastProblem);
        return false;
    }

    static bool Draw(int nivell)
    {
        var query = "select * from " + TAULA + " where " + getDificultatWhere(nivell) + " AND tema != ''" +
                    " ORDER BY RANDOM() LIMIT 1;";
        if (!DataBaseAccess.HasUsableName())
        {
            LastProblem = "the language code \"" + Idioma.getIdioma() + "\" cannot name a question bank";
            return false;
        }
        bool reinstalled = false;
        int refused = 0, unusable = 0;
        while (true)
        {
            var db = DataBaseAccess.getConnection();
            clearRespostes(nivell);
            Logs.info(query);

            SqliteTable? table;
            try
            {
                table = db.Query(query);
            }
            catch (SqliteException e)
            {
                if (reinstalled)
                {
                    LastProblem = "question bank unreadable after reinstalling: " + e.Message;
                    return false;
                }
                PlatformLog.Warn("Question bank unreadable (" + e.Message + "); reinstalling it.");
                DataBaseAccess.DeleteInstalled();
                reinstalled = true;
                continue;
            }
            if (table == null)
            {
                LastProblem = "no question bank " + DataBaseAccess.getDBName() + " after installing";
                return false;
            }
            if (table.Count == 0)
            {
                LastProblem = "no question where " + getDificultatWhere(nivell);
                return false;
            }

            var row = table[0];
            var solucio = row.GetText("solucio") ?? "";
            var pregunta = Build(row, out var fault);
            if (pregunta == null)
            {
                PlatformLog.Warn("Question row skipped: " + fault);
                if (++unusable >= MaxUnusableDraws)
                {
                    LastProblem = unusable.ToString(CultureInfo.InvariantCulture) + " rows in a row could not be used; last: " + fault;
                    return false;
                }
                continue;
            }

            pregunta.shufleQuestion();
            DataBaseAccess.savePreguntaActual(pregunta.shufledQuestion!);
            if (respostes.Contains(solucio))
            {
                if (++refused < MaxRefusedDraws) continue;
                PlatformLog.Warn("Level " + nivell.ToString(CultureInfo.InvariantCulture) + ": " + refused.ToString(CultureInfo.InvariantCulture) +
                                 " draws repeated an earlier answer; taking a repeat.");
                return true;
            }
            respostes.Add(solucio);
            return true;
        }
    }

    /// <summary>The record of a row, or null (with the fault) when the row cannot make a question line.</summary>
    static preguntes? Build(SqliteRow row, out string fault)
    {
        preguntes p;
        try
        {
            p = new preguntes(row.GetInt("dificultat"), row.GetText("pregunta"), row.GetText("solucio"),
                row.GetText("resposta1"), row.GetText("resposta2"), row.GetText("resposta3"));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException)
        {
            fault = "does not decode (" + e.GetType().Name + ")";
            return null;
        }
        if (string.IsNullOrWhiteSpace(p.pregunta) || string.IsNullOrWhiteSpace(p.solucio))
            fault = "empty question or right answer";
        else if (p.resposta1 == null || p.resposta2 == null || p.resposta3 == null)
            fault = "a wrong answer is missing";
        else if (HasSeparator(p))
            fault = "a text holds ';'";
        else
        {
            fault = "";
            return p;
        }
        return null;
    }

    static bool HasSeparator(preguntes p) =>
        p.pregunta!.Contains(';') || p.solucio!.Contains(';') ||
        p.resposta1!.Contains(';') || p.resposta2!.Contains(';') || p.resposta3!.Contains(';');
}

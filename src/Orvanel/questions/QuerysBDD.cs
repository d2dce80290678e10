using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// Draws the question of a level from the installed bank: a random row of the level's band, refused when
/// its right answer was given earlier in the game or the player has seen it in an earlier game
/// (<see cref="SeenQuestions"/>); a question seen before gives way to one of the band's unseen ones, or,
/// once the player has seen the whole band, to the one seen longest ago.
/// </summary>
public static class QuerysBDD
{
    public const string TAULA = "preguntes";

    /// <summary>
    /// After this many draws refused for a repeated answer, the draw chooses from the whole band an answer
    /// not yet given; only when the band holds none is the next repeat taken.
    /// </summary>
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

    /// <summary>A band's rows as read once from one installed file, with the seen-memory key and right answer of each.</summary>
    sealed record BandRows(string File, SqliteTable Table, string[] Keys, string[] Solucions, string[] RowIds);

    static readonly Dictionary<string, BandRows> bandRows = new(StringComparer.Ordinal);

    /// <summary>Rows met that cannot be shown; a choice from the whole band passes them over.</summary>
    static readonly HashSet<(string Path, string Row)> unusableRows = new();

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
        var lang = Idioma.getIdioma();
        bool reinstalled = false;
        int refused = 0, unusable = 0;
        SqliteDatabase db = null!;
        // A row chosen from the whole band when the random one cannot be given: seen before, or too many repeated answers.
        SqliteRow? picked = null;
        while (true)
        {
            SqliteRow row;
            bool isPicked = picked != null;
            if (picked is { } p)
            {
                row = p;
                picked = null;
            }
            else
            {
                db = DataBaseAccess.getConnection();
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
                row = table[0];
            }

            var solucio = row.GetText("solucio") ?? "";
            var stored = row.GetText("pregunta") ?? "";
            var pregunta = Build(row, out var fault);
            if (pregunta == null)
            {
                PlatformLog.Warn("Question row skipped: " + fault);
                unusableRows.Add((db.Path, stored + "|" + solucio));
                if (++unusable >= MaxUnusableDraws)
                {
                    LastProblem = unusable.ToString(CultureInfo.InvariantCulture) + " rows in a row could not be used; last: " + fault;
                    return false;
                }
                continue;
            }

            pregunta.shufleQuestion();
            DataBaseAccess.savePreguntaActual(pregunta.shufledQuestion!);
            var key = SeenQuestions.KeyOf(stored);
            if (respostes.Contains(solucio))
            {
                if (++refused < MaxRefusedDraws) continue;
                picked = PickFromBand(db, nivell, lang);
                if (picked != null) continue;
                PlatformLog.Warn("Level " + nivell.ToString(CultureInfo.InvariantCulture) + ": " + refused.ToString(CultureInfo.InvariantCulture) +
                                 " draws repeated an earlier answer; taking a repeat.");
                SeenQuestions.Remember(lang, key, pregunta.dificultat);
                return true;
            }
            if (!isPicked && SeenQuestions.IsSeen(lang, key, out _))
            {
                picked = PickFromBand(db, nivell, lang);
                if (picked != null) continue;
            }
            respostes.Add(solucio);
            SeenQuestions.Remember(lang, key, pregunta.dificultat);
            return true;
        }
    }

    /// <summary>The rows of the level's band in the installed file, read once per file.</summary>
    static BandRows? RowsOf(SqliteDatabase db, int nivell)
    {
        var where = getDificultatWhere(nivell);
        var info = new FileInfo(db.Path);
        if (!info.Exists) return null;
        var file = db.Path + "|" + info.Length.ToString(CultureInfo.InvariantCulture) + "|" +
                   info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
        if (bandRows.TryGetValue(where, out var rows) && rows.File == file) return rows;
        var table = db.Query("select * from " + TAULA + " where " + where + " AND tema != '';");
        if (table == null) return null;
        var keys = new string[table.Count];
        var solucions = new string[table.Count];
        var rowIds = new string[table.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var stored = table[i].GetText("pregunta") ?? "";
            solucions[i] = table[i].GetText("solucio") ?? "";
            keys[i] = SeenQuestions.KeyOf(stored);
            rowIds[i] = stored + "|" + solucions[i];
        }
        rows = new BandRows(file, table, keys, solucions, rowIds);
        bandRows[where] = rows;
        return rows;
    }

    /// <summary>
    /// One row of the band to give: one not seen yet, at random, or else the one seen longest ago; never
    /// an answer already given in this game nor a row that cannot be shown. Null when there is none.
    /// </summary>
    static SqliteRow? PickFromBand(SqliteDatabase db, int nivell, string lang)
    {
        var rows = RowsOf(db, nivell);
        if (rows == null) return null;
        var fresh = new List<int>();
        int oldest = -1;
        long oldestSeq = long.MaxValue;
        for (int i = 0; i < rows.Keys.Length; i++)
        {
            if (respostes.Contains(rows.Solucions[i]) || (unusableRows.Count > 0 && unusableRows.Contains((db.Path, rows.RowIds[i])))) continue;
            if (!SeenQuestions.IsSeen(lang, rows.Keys[i], out var seq)) fresh.Add(i);
            else if (seq < oldestSeq) (oldestSeq, oldest) = (seq, i);
        }
        int chosen = fresh.Count > 0 ? fresh[GameRandom.Range(0, fresh.Count)] : oldest;
        return chosen < 0 ? null : rows.Table[chosen];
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

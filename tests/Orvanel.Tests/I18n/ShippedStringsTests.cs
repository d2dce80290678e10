/*
 * Checks the packaged string table against itself and against the game that uses it. Read splits
 * the table into a header and rows for the tests of columns, cells, placeholders and scripts. The
 * tag test gathers the wanted tags from three sources, the source code, the built scenes and the
 * numbered or coded names, and reports those that have no row.
 */
using System.Text.RegularExpressions;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.I18n;

/// <summary>Checks over the packaged translation resource.</summary>
public sealed class ShippedStringsTests
{
    /// <summary>
    /// Written out by hand, so adding or dropping a language column fails the header test until
    /// this list follows. It also supplies the lang_ tags.
    /// </summary>
    static readonly string[] Codes = ["en", "es", "fr", "it", "de", "pt", "ru", "hu", "ca", "ro", "pl", "nl", "th", "no"];

    /// <summary>
    /// Column 0 holds the tag and the others one language each, in header order. Empty lines are
    /// dropped, and Split keeps empty trailing cells so that they can be noticed.
    /// </summary>
    static (string[] header, List<string[]> rows) Read()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Assets, "text", "string.tsv"));
        return (lines[0].Split('\t'), lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList());
    }

    [Fact]
    public void Every_language_has_a_column_and_every_cell_is_filled()
    {
        var (header, rows) = Read();
        Assert.Equal(Codes.Order(), header.Skip(1).Order());
        foreach (var r in rows)
        {
            // Must come before the cell loop, which uses the same index for the row and the
            // header.
            Assert.True(r.Length == header.Length, $"row {r[0]} has {r.Length} fields");
            for (int k = 1; k < r.Length; k++)
                Assert.False(string.IsNullOrWhiteSpace(r[k]), $"{r[0]} is empty in {header[k]}");
        }
        Assert.Equal(rows.Count, rows.Select(r => r[0]).Distinct().Count());
    }

    [Fact]
    public void Placeholders_and_scripts_are_kept_in_every_language()
    {
        var (header, rows) = Read();
        int th = Array.IndexOf(header, "th"), ru = Array.IndexOf(header, "ru");
        var thai = new Regex(@"\p{IsThai}");
        var cyrillic = new Regex(@"\p{IsCyrillic}");
        foreach (var r in rows)
        {
            // The first language column is the reference: a placeholder found there must appear in
            // the rest of the row. One that occurs only in another column is not reported.
            foreach (var ph in new[] { "{n}", "{name}", "{price}", "{score}", "#appname" })
                if (r[1].Contains(ph))
                    for (int k = 1; k < r.Length; k++)
                        Assert.True(r[k].Contains(ph), $"{r[0]} in {header[k]} lost {ph}");
            // These rows skip the script check only; their placeholders were checked above. For
            // the others, a single Thai or Cyrillic character is enough.
            if (r[0].StartsWith("lang_") || r[0] == "help_5050") continue;
            Assert.Matches(thai, r[th]);
            Assert.Matches(cyrillic, r[ru]);
        }
    }

    [Fact]
    public void Every_tag_the_game_asks_for_is_in_the_table()
    {
        var (_, rows) = Read();
        var have = rows.Select(r => r[0]).ToHashSet();
        var wanted = TagsAskedForByCode().Concat(TagsOnScreens()).Concat(BuiltTags()).ToHashSet();
        var missing = wanted.Where(t => !have.Contains(t)).Order().ToList();
        Assert.True(missing.Count == 0, "missing tags: " + string.Join(", ", missing));
    }

    // Literal tags passed to the lookups anywhere in the game's code.
    static IEnumerable<string> TagsAskedForByCode()
    {
        var src = Path.Combine(RepoPaths.Root, "src", "Orvanel");
        // Matches getText and getTextUp with a literal first argument. The closing bracket is not
        // part of the pattern, so a literal followed by more of an expression is collected as it
        // stands.
        var call = new Regex(@"getText(?:Up)?\(\s*""([^""]+)""");
        foreach (var f in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in call.Matches(File.ReadAllText(f)))
                yield return m.Groups[1].Value;
    }

    // Tags of the localised labels of every scene, found by building each scene headless.
    static IEnumerable<string> TagsOnScreens()
    {
        using var dir = new TempDir();
        var tags = new HashSet<string>();
        var host = new HeadlessHost(RepoPaths.Assets);
        try
        {
            OrvanelGame.Boot(host.Runtime, new GameOptions { DataDir = dir.Path, LogToStderr = false });
            foreach (var scene in new[] { SceneCatalog.MainScene, SceneCatalog.GameScene, SceneCatalog.FinishScene, SceneCatalog.ShopScene })
            {
                if (!host.Runtime.HasScene(scene)) continue;
                host.Open(scene);
                host.Frame();
                foreach (var s in host.Runtime.LoadedScenes)
                    foreach (var root in s.Roots)
                    {
                        // Inactive elements are included, since panels that start hidden hold
                        // labels too.
                        foreach (var t in root.GetAllInChildren<TextScript>(includeInactive: true)) tags.Add(t.tagName);
                        foreach (var t in root.GetAllInChildren<TextScriptNew>(includeInactive: true)) tags.UnionWith(t.tagsName);
                    }
            }
        }
        finally
        {
            // Runs even if a scene fails to build, and before the temporary folder is disposed.
            OrvanelGame.Shutdown(host.Runtime);
        }
        tags.Remove("");
        return tags;
    }

    // Tags that the code builds from a stem and a number or an id.
    static IEnumerable<string> BuiltTags()
    {
        // The counts in Frases decide what is wanted: with nMal at 3, the table needs mal1, mal2
        // and mal3.
        for (int i = 1; i <= Frases.nMuyBien; i++) yield return "muyBien" + i;
        for (int i = 1; i <= Frases.nRegular; i++) yield return "regular" + i;
        for (int i = 1; i <= Frases.nMal; i++) yield return "mal" + i;
        foreach (var c in Codes) yield return "lang_" + c;
    }
}

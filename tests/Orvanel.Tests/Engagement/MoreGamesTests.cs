/*
 * Checks that ReadMoreGames asks for games.txt once when the menu starts and logs the body split
 * at "\n" alone. A "\r" therefore stays on its line, a closing newline yields a last empty line,
 * and an empty 404 body yields one empty line.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Engagement;

public sealed class MoreGamesTests
{
    [Theory]
    [InlineData(200, "Alpha\nBeta\n", new[] { "Alpha", "Beta", "" })]
    [InlineData(200, "Alpha\r\nBeta", new[] { "Alpha\r", "Beta" })]
    [InlineData(404, "", new[] { "" })]
    public void The_list_is_logged_line_by_line_as_it_came(int status, string body, string[] lines)
    {
        var logged = new List<string>();
        // Lines may arrive from another thread, so the list is locked here and at the final check.
        void Capture(string level, string line) { if (level == "info") lock (logged) logged.Add(line); }
        // The event is static: without the removal in the finally block, this handler would go on
        // collecting lines from later tests.
        PlatformLog.Written += Capture;
        try
        {
            using var w = new EngagementWorld(t => t == "/APPS/VEDIVOVA/moregames/games.txt" ? Reply.Text(body, status) : Reply.Text("", 404),
                endpoints: false, moreGames: true);
            // The list is read when the menu starts, at its first frame.
            Logs.isDebug = true;
            var reader = World.All<ReadMoreGames>().Single();
            Assert.Equal(w.Server.Url + "/APPS/VEDIVOVA/moregames/img/logo.png", reader.getURLImatge("logo.png"));
            w.Game.Host.Frame();
            w.Settle();
            Assert.Equal(["/APPS/VEDIVOVA/moregames/games.txt"], w.Server.Targets);
            // The advertising start logs its own lines in the same frames.
            lock (logged) Assert.Equal(lines, logged.Where(l => !l.StartsWith("House ", StringComparison.Ordinal) && l != "Inicializando SDK de Anuncios..."));
        }
        finally { PlatformLog.Written -= Capture; }
    }
}

using Orvanel.Engine;
// The game has its own SqliteException for question banks; this one is the driver's.
using SqliteError = Microsoft.Data.Sqlite.SqliteException;

namespace Orvanel.PlatformServices;

public enum GameServiceKind { Leaderboard, Achievement, IncrementalAchievement }

/// <summary>
/// One leaderboard or achievement as the services console defines it. <see cref="Key"/> is its constant name,
/// which names its texts ("Key_title", "Key_desc"); <see cref="TotalSteps"/> counts only for incremental ones.
/// </summary>
public sealed record GameServiceItem(string Key, string Id, GameServiceKind Kind, int TotalSteps = 1);

/// <summary>
/// The desktop game services: a local profile, local leaderboards and achievements in the player's data folder,
/// and in-game screens for them.
/// </summary>
/// <remarks>
/// Signing in with a saved profile succeeds at once; with none, a dialog asks for a name and may be cancelled.
/// Scores and achievements reported while signed out are kept all the same and belong to the local profile:
/// the saved one, or the first one made.
/// </remarks>
public sealed class LocalGameServices : IGameServicesClient, IDisposable
{
    readonly ServicesStore store;
    readonly List<Action<bool>> waiting = new();
    readonly Dictionary<string, GameServiceItem> byId = new(StringComparer.Ordinal);
    bool dialogOpen;

    LocalGameServices(ServicesStore store, IReadOnlyList<GameServiceItem> catalog)
    {
        this.store = store;
        Catalog = catalog;
        foreach (var item in catalog) byId[item.Id] = item;
    }

    /// <summary>The services kept in <paramref name="folder"/>; the catalog defaults to the game's configured ids.</summary>
    public static LocalGameServices Open(string folder, IReadOnlyList<GameServiceItem>? catalog = null) =>
        new(ServicesStore.Open(folder), catalog ?? GPSID.Catalog());

    /// <summary>Services that save nothing, for runs without a data folder.</summary>
    public static LocalGameServices InMemory(IReadOnlyList<GameServiceItem>? catalog = null) =>
        new(ServicesStore.InMemory(), catalog ?? GPSID.Catalog());

    public IReadOnlyList<GameServiceItem> Catalog { get; }
    public ServicesStore Store => store;
    public bool DebugLogging { get; set; }
    public bool IsAuthenticated { get; private set; }
    public string? PlayerName => IsAuthenticated ? store.ProfileName : null;
    public bool HasProfile => store.ProfileName != null;

    /// <summary>Time of the requests; tests set it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    void Debug(string line)
    {
        if (DebugLogging) PlatformLog.Info("[game services] " + line);
    }

    /// <summary>
    /// The catalog entry of an id. An id may come without its "_" and padding, as the game sends some of them on
    /// iOS and macOS, so both forms reach the same entry.
    /// </summary>
    public GameServiceItem? Find(string id)
    {
        if (byId.TryGetValue(id, out var item)) return item;
        var bare = Bare(id);
        foreach (var i in Catalog)
            if (Bare(i.Id) == bare) return i;
        return null;
    }

    static string Bare(string id) => id.Replace("_", "").Trim();

    public void Authenticate(Action<bool> callback)
    {
        if (IsAuthenticated || HasProfile)
        {
            IsAuthenticated = true;
            Debug("signed in as " + store.ProfileName);
            callback(true);
            return;
        }
        waiting.Add(callback);
        if (dialogOpen) return;
        dialogOpen = GameServicesScreens.OpenSignIn(OnSignInAnswer);
        if (!dialogOpen) OnSignInAnswer(null);
    }

    void OnSignInAnswer(string? name)
    {
        dialogOpen = false;
        bool ok = false;
        if (name != null)
        {
            try
            {
                store.CreateProfile(name, Clock());
                IsAuthenticated = ok = true;
                Debug("profile made for " + name);
            }
            catch (SqliteError e)
            {
                Logs.warn("Game services: the profile could not be saved: " + e.Message);
            }
        }
        else Debug("sign-in cancelled");
        var answer = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in answer) cb(ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        var board = Find(leaderboardId);
        if (board is not { Kind: GameServiceKind.Leaderboard })
        {
            Logs.warn("Game services: no leaderboard \"" + leaderboardId + "\"");
            callback(false);
            return;
        }
        // A best score of nothing yet is not a place on the board.
        if (score <= 0) { callback(false); return; }
        callback(Save(() => store.AddScore(board.Id, store.ProfileName ?? "", score, Clock()), $"score {score} on {board.Key}"));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        var item = Find(achievementId);
        if (item == null || item.Kind == GameServiceKind.Leaderboard || double.IsNaN(percent))
        {
            Logs.warn("Game services: no achievement \"" + achievementId + "\"");
            callback(false);
            return;
        }
        double asked = Math.Clamp(percent, 0, 100);
        callback(Update(item, p =>
        {
            double pct = Math.Max(p.Percent, asked);
            int steps = item.Kind == GameServiceKind.IncrementalAchievement
                ? Math.Max(p.Steps, (int)Math.Floor(pct * item.TotalSteps / 100.0))
                : p.Steps;
            return Settle(item, p, steps, pct);
        }, $"{item.Key} at {asked}%"));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        var item = Find(achievementId);
        if (item is not { Kind: GameServiceKind.IncrementalAchievement } || steps <= 0)
        {
            Logs.warn($"Game services: \"{achievementId}\" is not an incremental achievement, or {steps} steps");
            callback(false);
            return;
        }
        int total = Math.Max(1, item.TotalSteps);
        callback(Update(item, p =>
        {
            int now = (int)Math.Min(total, (long)p.Steps + steps);
            return Settle(item, p, now, Math.Max(p.Percent, 100.0 * now / total));
        }, $"{item.Key} +{steps}"));
    }

    AchievementProgress Settle(GameServiceItem item, AchievementProgress before, int steps, double pct)
    {
        bool done = pct >= 100 || (item.Kind == GameServiceKind.IncrementalAchievement && steps >= item.TotalSteps);
        if (done && item.Kind == GameServiceKind.IncrementalAchievement) steps = item.TotalSteps;
        return new AchievementProgress(steps, done ? 100 : pct, before.UnlockedAt ?? (done ? Clock() : null));
    }

    bool Update(GameServiceItem item, Func<AchievementProgress, AchievementProgress> change, string what) =>
        Save(() => store.SaveAchievement(item.Id, change(store.GetAchievement(item.Id))), what);

    bool Save(Action write, string what)
    {
        try
        {
            write();
            Debug(what);
            return true;
        }
        catch (SqliteError e)
        {
            Logs.warn("Game services: " + what + " was not saved: " + e.Message);
            return false;
        }
    }

    /// <summary>Stored state of an achievement for the screens; nothing when the file fails.</summary>
    public AchievementProgress Progress(GameServiceItem item)
    {
        try { return store.GetAchievement(item.Id); }
        catch (SqliteError e) { Logs.warn("Game services: " + e.Message); return default; }
    }

    public List<ScoreEntry> TopScores(GameServiceItem board, int count)
    {
        try { return store.TopScores(board.Id, count); }
        catch (SqliteError e) { Logs.warn("Game services: " + e.Message); return new(); }
    }

    public void ShowLeaderboards()
    {
        var first = Catalog.FirstOrDefault(i => i.Kind == GameServiceKind.Leaderboard);
        if (first != null) ShowLeaderboard(first.Id);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (!IsAuthenticated) { Debug("leaderboard asked for while signed out"); return; }
        var board = Find(leaderboardId);
        if (board is not { Kind: GameServiceKind.Leaderboard })
        {
            Logs.warn("Game services: no leaderboard \"" + leaderboardId + "\"");
            return;
        }
        GameServicesScreens.OpenLeaderboard(this, board);
    }

    public void ShowAchievements()
    {
        if (!IsAuthenticated) { Debug("achievements asked for while signed out"); return; }
        GameServicesScreens.OpenAchievements(this);
    }

    public void Dispose() => store.Dispose();
}

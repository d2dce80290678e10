namespace Orvanel.PlatformServices;

/// <summary>
/// The game-services client: the local user's sign-in, score and achievement requests, and the service's own
/// screens. Answers arrive through the callbacks, on the main thread.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Whether the client writes its own debug lines to the log.</summary>
    bool DebugLogging { get; set; }

    /// <summary>Signs the local user in; the callback receives whether it succeeded.</summary>
    void Authenticate(Action<bool> callback);

    bool IsAuthenticated { get; }

    /// <summary>Name of the signed-in user; null while signed out.</summary>
    string? PlayerName { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Progress of an achievement in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> callback);

    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);

    void ShowLeaderboards();

    void ShowLeaderboard(string leaderboardId);

    void ShowAchievements();
}

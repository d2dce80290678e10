using System.Collections;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>Reads the maker's list of other games and writes it to the log, line by line.</summary>
public sealed class ReadMoreGames : Engine.Behaviour
{
    public const string FILE = "games.txt";

    /// <summary>The more-games folder on the maker's web server; empty turns the request off.</summary>
    public string URL = GameConfig.Get("moreGames.url").Trim().TrimEnd('/');

    CancellationTokenSource? cancel;

    public string getURL() => URL + "/" + FILE;

    public string getURLImatge(string nomImage) => URL + "/img/" + nomImage;

    /// <summary>True while the list is on its way.</summary>
    public bool IsDownloading { get; private set; }

    protected override void OnStarted() => readServerCopyLocal();

    protected override void OnDestroyed() => cancel?.Cancel();

    public void readServerCopyLocal()
    {
        if (URL.Length == 0) return;
        cancel ??= new CancellationTokenSource();
        IsDownloading = true;
        StartRoutine(CopyToLocal(WebRequest.Get(getURL(), WebLimits.Text, cancel.Token)));
    }

    IEnumerator CopyToLocal(WebRequest resultFromServer)
    {
        yield return resultFromServer.Wait();
        foreach (var line in resultFromServer.Result.Text.Split('\n')) Logs.info(line);
        IsDownloading = false;
    }
}

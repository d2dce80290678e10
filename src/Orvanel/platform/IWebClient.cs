using System.Collections;
using System.Text;

namespace Orvanel.PlatformServices;

public enum WebOutcome
{
    /// <summary>The server answered with a 2xx status.</summary>
    Success,
    /// <summary>No usable answer: no connection, a time-out, a body over its cap, a redirect left over.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (4xx, 5xx); its body is kept.</summary>
    ProtocolError,
}

/// <summary>What a GET brought back.</summary>
public sealed record WebResponse(WebOutcome Outcome, int Status, byte[] Body, string Error)
{
    public static WebResponse Failed(string error) => new(WebOutcome.ConnectionError, 0, [], error);

    /// <summary>The body as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text
    {
        get
        {
            var s = Encoding.UTF8.GetString(Body);
            return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
        }
    }
}

/// <summary>How long a request may take and how much it may bring.</summary>
public sealed record WebLimits(long MaxBodyBytes, TimeSpan Total)
{
    /// <summary>A short text answer, such as a server message or a list.</summary>
    public static readonly WebLimits Text = new(64 * 1024, TimeSpan.FromSeconds(6));
    /// <summary>A picture file.</summary>
    public static readonly WebLimits Picture = new(4 * 1024 * 1024, TimeSpan.FromSeconds(10));
}

/// <summary>GET requests, answered off the main thread.</summary>
public interface IWebClient
{
    /// <summary>Never throws and never faults: every failure comes back as a response.</summary>
    Task<WebResponse> GetAsync(string url, WebLimits limits, CancellationToken cancel = default);
}

/// <summary>
/// A request under way, for a routine: <c>yield return request.Wait()</c> resumes it on the main thread, in
/// the engine's frame, once the answer is in.
/// </summary>
public sealed class WebRequest
{
    readonly Task<WebResponse> task;

    WebRequest(Task<WebResponse> task) { this.task = task; }

    public static WebRequest Get(string url, WebLimits limits, CancellationToken cancel = default)
    {
        Task<WebResponse> task;
        try { task = Web.Client.GetAsync(url, limits, cancel); }
        catch (Exception e) { task = Task.FromResult(WebResponse.Failed(e.Message)); }
        return new WebRequest(task);
    }

    public bool IsDone => task.IsCompleted;

    /// <summary>The answer; a failure while the request is under way or after a fault.</summary>
    public WebResponse Result =>
        task.IsCompletedSuccessfully ? task.Result
        : task.IsCompleted ? WebResponse.Failed(task.Exception?.GetBaseException().Message ?? "cancelled")
        : WebResponse.Failed("not finished");

    public IEnumerator Wait()
    {
        while (!task.IsCompleted) yield return null;
    }
}

/// <summary>The web services of the running game; a program or a test may install others.</summary>
public static class Web
{
    static IWebClient? client;

    public static IWebClient Client
    {
        get => client ??= new HttpWebClient();
        set => client = value;
    }

    /// <summary>Decodes and encodes pictures; none until a program installs one, and then no picture is shown.</summary>
    public static IPictureCodec? Pictures { get; set; }
}

/*
 * Puts itself in SpeechBridge when built and gives the former engine back when disposed, so a test
 * should create it before the code that is to speak and dispose it at the end.
 */
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Menu;

/// <summary>A speech engine that writes down what it was asked, in order: "init es-ES", "stop", "say ...".</summary>
public sealed class RecordingSpeech : ISpeechEngine, IDisposable
{
    readonly ISpeechEngine before = SpeechBridge.Engine;

    public RecordingSpeech() { SpeechBridge.Engine = this; }

    public List<string> Calls { get; } = new();
    /// <summary>
    /// Worked out anew at each use, so clearing Calls empties Said and Inits as well. The cut at 4
    /// removes "say ", and the one at 5 below removes "init ".
    /// </summary>
    public IEnumerable<string> Said => Calls.Where(c => c.StartsWith("say ", StringComparison.Ordinal)).Select(c => c[4..]);
    public IEnumerable<string> Inits => Calls.Where(c => c.StartsWith("init ", StringComparison.Ordinal)).Select(c => c[5..]);

    public void Initialise(string locale, string enginePackage) => Calls.Add("init " + locale);
    public void Speak(string text) => Calls.Add("say " + text);
    public void StopSpeech() => Calls.Add("stop");
    public void Shutdown() => Calls.Add("shutdown");
    public bool OpenSettings() => false;
    public string DefaultEngineName() => "recorder";
    public bool IsAvailable => true;

    public void Dispose() => SpeechBridge.Engine = before;
}

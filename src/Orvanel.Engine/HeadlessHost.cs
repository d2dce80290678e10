namespace Orvanel.Engine;

/// <summary>
/// Drives a runtime with no window: a fake clock in whole frames of 1/60 s, clicks by path, keys.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(string assetsRoot)
    {
        Runtime = new Runtime(assetsRoot);
        Audio = new SilentAudio();
        Runtime.Audio = Audio;
    }

    public Runtime Runtime { get; }
    public SilentAudio Audio { get; }

    public void Frame() => Runtime.Tick(FrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Advances whole frames covering at least <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    public Element? Find(string path) => Runtime.Find(path);

    public Element Get(string path) => Runtime.Find(path) ?? throw new InvalidOperationException($"No element at \"{path}\"");

    /// <summary>Presses and releases the pointer over the element; true when its button received the click.</summary>
    public bool Click(string path) => Click(Get(path));

    public bool Click(Element e)
    {
        if (!e.ActiveInHierarchy) return false;
        var before = Runtime.Pointer.LastClickFrame;
        var center = e.WorldRect.Center;
        Runtime.Input.SetPointer(center);
        Runtime.Input.PressPointer();
        Frame();
        Runtime.Input.ReleasePointer();
        Frame();
        // Move away so that hover states do not linger between clicks.
        Runtime.Input.SetPointer(new System.Numerics.Vector2(-10, -10));
        return Runtime.Pointer.LastClickFrame != before && Runtime.Pointer.LastClicked?.Element == e;
    }

    public void Press(Key k)
    {
        Runtime.Input.PressKey(k);
        Frame();
        Runtime.Input.ReleaseKey(k);
    }

    public void Back() => Press(Key.Escape);

    public void Open(string scene)
    {
        Runtime.OpenScene(scene);
    }

    public string? SceneName => Runtime.ActiveScene?.Name;

    public string? Text(string path) => Get(path).GetInChildren<Label>()?.Text;

    public void Quit() => Runtime.Quit();

    public void Dispose() => Runtime.Shutdown();
}

/*
 * Static entry points for game code that hold no state: each call looks up Runtime.Current again,
 * so answers follow whichever runtime is current.
 */
namespace Orvanel.Engine;

/// <summary>Scenes of the running engine, for game code.</summary>
public static class Scenes
{
    public static void Open(string name) => Runtime.Current.OpenScene(name);
    public static string? ActiveName => Runtime.Current.ActiveScene?.Name;
}

/// <summary>Finding elements across the loaded scenes.</summary>
public static class World
{
    public static Element? Find(string path) => Runtime.Current.Find(path);
    public static Element? FindByName(string name) => Runtime.Current.FindByName(name);
    public static List<Element> FindWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);
    public static bool AnyWithTag(string tag) => Runtime.Current.AnyWithTag(tag);
    public static IEnumerable<T> All<T>() where T : class => Runtime.Current.AllLive<T>();
    public static Element? Instantiate(string template, Element? parent = null)
    {
        var e = Runtime.Current.Templates.Create(template);
        // An element that comes back null is passed on as null, so callers must check before use.
        if (e == null) return null;
        // The parent wins over the active scene; with neither, the new element is still returned,
        // but not added anywhere here.
        if (parent != null) parent.Add(e);
        else Runtime.Current.ActiveScene?.Add(e);
        return e;
    }
    public static InputState Input => Runtime.Current.Input;
    public static ScreenInfo Screen => Runtime.Current.Screen;
}

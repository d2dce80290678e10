using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// A behaviour of which one instance is wanted: found in the loaded scenes, or made on a new element of its
/// type's name when there is none.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static T? _mInstance;

    public static T mInstance
    {
        get
        {
            if (_mInstance is { } known && !known.IsDestroyed && known.Element is { IsDestroyed: false } && Runtime.HasCurrent
                && known.Element.Scene != null && Runtime.Current.LoadedScenes.Contains(known.Element.Scene))
                return known;
            _mInstance = null;
            var found = Runtime.HasCurrent ? Runtime.Current.AllLive<T>().ToList() : [];
            if (found.Count == 1) return _mInstance = found[0];
            if (found.Count > 1)
            {
                PlatformLog.Error("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                foreach (var t in found) t.Element.Destroy();
            }
            return _mInstance = Create();
        }
        set => _mInstance = value;
    }

    static T Create()
    {
        var rt = Runtime.Current;
        var e = new Element(typeof(T).Name);
        if (rt.ActiveScene != null) rt.ActiveScene.Add(e);
        else rt.Persistent.Add(e);
        return e.Add<T>();
    }
}

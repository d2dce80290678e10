using System.Collections;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// The clock of the desktop stand-ins for outside services: answers a moment later, as a remote party does,
/// always on the main thread. It lives on one element that survives every scene.
/// </summary>
public sealed class HouseRunner : Behaviour
{
    public const string ElementName = "HouseServices";
    static HouseRunner? current;

    /// <summary>The runner of the running engine, made when first needed.</summary>
    public static HouseRunner? Current
    {
        get
        {
            if (!Runtime.HasCurrent || Runtime.Current.HasQuit) return null;
            if (current != null && !current.IsDestroyed && current.Element.Scene != null) return current;
            var e = Runtime.Current.Persistent.Add(new Element(ElementName) { Survives = true });
            current = e.Add<HouseRunner>();
            return current;
        }
    }

    protected override void OnCreated() => current = this;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (time scale ignored).</summary>
    public static void After(float seconds, Action action)
    {
        var r = Current;
        if (r == null) return;
        r.StartRoutine(Later(seconds, action));
    }

    static IEnumerator Later(float seconds, Action action)
    {
        yield return new WaitRealSeconds(seconds);
        action();
    }
}

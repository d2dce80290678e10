using System.Collections;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Small services for every screen: toasts, delayed actions, first-time flags, screen sleep, quitting.</summary>
public sealed partial class Util : Behaviour
{
    public const string ToastTag = "Toast";
    public const string ToastTemplate = "CanvasToast";

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/> unless a toast is already up; a request made
    /// meanwhile is dropped, not queued.
    /// </summary>
    public static void showToast(Behaviour? mb, string text, float seconds)
    {
        if (!Runtime.HasCurrent || Runtime.Current.ActiveScene == null) return;
        if (World.FindWithTag(ToastTag).Count > 0) return;
        var rt = Runtime.Current;
        if (!rt.Templates.Has(ToastTemplate)) ToastTemplates.Register(rt);
        var copy = World.Instantiate(ToastTemplate);
        if (copy == null) return;
        var label = copy.Find("Toast/TextToast")?.Get<Label>();
        if (label != null) label.Text = text;
        // The toast times itself out: an owner that is hidden or gone before the end would otherwise leave it
        // up for the rest of the scene, and every later toast would be dropped.
        copy.Add<ToastTimer>().Begin(seconds);
    }

    public static void delayAction(Behaviour mb, float dTime, Action callback) => mb.StartRoutine(Delay(dTime, callback));

    static IEnumerator Delay(float dTime, Action callback)
    {
        yield return new WaitSeconds(dTime);
        callback();
    }

    public static bool isFirtsTime(string tag) => Prefs.GetInt(tag, 1) == 1;

    public static void doneFirtsTime(string tag) => Prefs.SetInt(tag, 0);

    public static void screenOn() => World.Screen.SleepTimeout = ScreenInfo.NeverSleep;

    public static void screenOff() => World.Screen.SleepTimeout = ScreenInfo.SystemSetting;

    public void CloseApp() => CloseAppStatic();

    public static void CloseAppStatic() => AppInfo.Quit();

    public static T? findByNameAndObject<T>(string name) where T : class
    {
        var e = World.FindByName(name);
        if (e == null)
        {
            PlatformLog.Error("No se ha encontrado ningún objeto con el nombre: " + name);
            return null;
        }
        return e.Get<T>();
    }
}

/// <summary>Ends a shown toast, and any other notice tagged as one, after its time.</summary>
public sealed class ToastTimer : Behaviour
{
    public void Begin(float seconds) => StartRoutine(Remove(seconds));

    static IEnumerator Remove(float seconds)
    {
        yield return new WaitSeconds(seconds);
        foreach (var e in World.FindWithTag(Util.ToastTag)) e.Destroy();
    }
}

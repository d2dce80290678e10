using System.Text;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The switchable log; silent when <see cref="isDebug"/> is false.</summary>
public static class Logs
{
    // Off until the start-up switch says otherwise, so a run that never reads it logs no answers.
    public static bool isDebug;

    public static void debug(string txt) { if (isDebug) PlatformLog.Info(txt); }
    public static void info(string txt) { if (isDebug) PlatformLog.Info(txt); }
    public static void warn(string txt) { if (isDebug) PlatformLog.Warn("<color=orange>" + txt + "</color>"); }
    public static void error(string txt) { if (isDebug) PlatformLog.Error("<color=red>" + txt + "</color>"); }

    public static void exception(Exception e, object? ob)
    {
        if (isDebug) PlatformLog.Error($"{e.GetType().Name}: {e.Message} (context: {ob})\n{e.StackTrace}");
    }

    public static void logList<T>(IEnumerable<T> list)
    {
        if (!isDebug) return;
        var items = list as ICollection<T> ?? list.ToList();
        var sb = new StringBuilder();
        sb.Append("-----------------\nCount items: ").Append(items.Count).Append('\n');
        foreach (var item in items) sb.Append(item).Append('\n');
        sb.Append("-----------------");
        info(sb.ToString());
    }
}

/// <summary>Which platform the game runs on.</summary>
public static class Platform
{
    public static bool isAndroid() => false;
    public static bool isIPhone() => posedAsIPhone ?? AppInfo.IsMacOS;

    /// <summary>Lets a test run the iPhone paths on any machine.</summary>
    public static bool? posedAsIPhone;
}

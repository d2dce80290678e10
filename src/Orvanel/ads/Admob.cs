namespace Orvanel;

/// <summary>The installation's ads-on switch, read by every advertising behaviour.</summary>
public static class Admob
{
    const string IsAdmobKey = "isAdmob";

    public static bool isAdmob() => Prefs.GetInt(IsAdmobKey, 1) == 1;

    public static void setIsAdmob(bool isAdmob) => Prefs.SetInt(IsAdmobKey, isAdmob ? 1 : 0);
}

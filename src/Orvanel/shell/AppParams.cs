using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The application's fixed parameters. Outside-service ids come from the build configuration
/// (assets/config/orvanel.json); they are read once, the first time this class is used.
/// </summary>
public static class AppParams
{
    public const string appPackage = AppInfo.Identifier;

    public static readonly string admobAndroidIdentifier;
    public static readonly string admobAndroidSmallid;
    public static readonly string admobAndroidFullid;
    public static readonly string admobIphoneIdentifier;
    public static readonly string admobIphoneSmallid;
    public static readonly string admobIphoneFullid;

    public static readonly string mediationSmallBannerAndroid;
    public static readonly string mediationSmallBannerIOS;
    public static readonly string mediationFullBannerAndroid;
    public static readonly string mediationFullBannerIOS;
    public static readonly string mediationRewardsBannerAndroid;
    public static readonly string mediationRewardsBannerIOS;
    public static readonly string gameId;

    /// <summary>Another number here makes every installation reinstall its question bank once.</summary>
    public const string deleteDBB = "DELETE_DBB_6";
    public const string firtsTimeCoins = "firts_time_coins_1";
    public const string firtsTime = "isFirstTime1";

    // Fields rather than constants, so that callers' tests of them do not become dead code to the compiler.
    public static readonly int rewardedCoins = 10;
    public static readonly bool isAdaptativaSmallAdmob = false;
    public static readonly int SECONDS_AFTER_ADMOB = 60;
    public static readonly int SECONDS_AFTER_MEDIATION = 90;

    // An explicit static constructor, so that the values are read when the class is first used and not
    // earlier, before the configuration is loaded.
    static AppParams()
    {
        admobAndroidIdentifier = GameConfig.Get("ads.androidAppId");
        admobAndroidSmallid = GameConfig.Get("ads.androidBannerId");
        admobAndroidFullid = GameConfig.Get("ads.androidInterstitialId");
        admobIphoneIdentifier = GameConfig.Get("ads.iosAppId");
        admobIphoneSmallid = GameConfig.Get("ads.iosBannerId");
        admobIphoneFullid = GameConfig.Get("ads.iosInterstitialId");

        mediationSmallBannerAndroid = GameConfig.Get("mediation.androidBannerId");
        mediationSmallBannerIOS = GameConfig.Get("mediation.iosBannerId");
        mediationFullBannerAndroid = GameConfig.Get("mediation.androidInterstitialId");
        mediationFullBannerIOS = GameConfig.Get("mediation.iosInterstitialId");
        mediationRewardsBannerAndroid = GameConfig.Get("mediation.androidRewardedId");
        mediationRewardsBannerIOS = GameConfig.Get("mediation.iosRewardedId");
        gameId = GameConfig.Get("mediation.appKey");
    }
}

/// <summary>The application's number in the iOS app store, for store links.</summary>
public static class IphoneId
{
    public static readonly string GADApplicationIdentifier;
    public static readonly string gameIdStatic;

    static IphoneId()
    {
        GADApplicationIdentifier = AppParams.admobIphoneIdentifier;
        gameIdStatic = GameConfig.Get("ios.storeId");
    }

    public static string getIphoneId(string pakage) =>
        Platform.isIPhone() && pakage == AppInfo.Identifier ? gameIdStatic : pakage;
}

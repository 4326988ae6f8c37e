namespace Wyn.Consent;

/// <summary>Per-developer addresses and names; the hosts come from the privacy settings, the paths are fixed.</summary>
public static class WynConsentDefine
{
    public const string ApiPath = "/apps/tracking/";

    /// <summary>The request URL, or "" when the account has no consent service configured.</summary>
    public static string GetApiUrl(kDeveloper developerType, bool debug)
    {
        var host = Developer(developerType).ConsentHost;
        if (host.Length == 0)
        {
            return "";
        }

        var millisecond = WynKit.Clock.GetLocalNow().Millisecond;
        var url = host + ApiPath + "?nocache=" + millisecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return debug ? url + "&debug_area=FR" : url;
    }

    public static string GetDeveloperName(kDeveloper developerType) => Developer(developerType).Name;

    public static string GetTermsUrl(kDeveloper developerType) => Developer(developerType).WebHost + "/rule/en.php";

    public static string GetPrivacyUrl(kDeveloper developerType) => Developer(developerType).WebHost + "/privacy/en.php";

    private static WynDeveloperSettings Developer(kDeveloper developerType) => WynKit.Settings.Developer((int)developerType);
}

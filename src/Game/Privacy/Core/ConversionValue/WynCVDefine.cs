/*
 * Lists the counted events and the mediation types; WynCVCounter builds its preference keys from
 * the kValueType names.
 */
namespace Wyn.Core.ConversionValue;

public static class WynCVDefine
{
    public enum kValueType
    {
        DispayBanner = 0,
        DispayRectangle = 1,
        DispayInterstitial = 2,
        DispayReward = 3,
        Purchase = 4,
    }

    public enum kMediationType
    {
        None = 0,
        AdMob = 1,
        Max = 2,
        IronSource = 3,
    }
}

/*
 * Holds one counter per kind of ad, plus purchases, as the input to WynCVCalculator. It is a value
 * type, so assigning or passing it copies the counts.
 */
using static Wyn.Core.ConversionValue.WynCVDefine;

namespace Wyn.Core.ConversionValue;

/// <summary>How many advertisements of each kind were displayed, and how many purchases were made.</summary>
public record struct WynCVCountData
{
    public int DispayBanner;
    public int DispayRectangle;
    public int DispayInterstitial;
    public int DispayReward;
    public int Purchase;

    /// <summary>
    /// Changes the value in place, so it has to be called on the field or variable itself; on a
    /// copy, the original counts stay as they were.
    /// </summary>
    public void Increment(kValueType valueType)
    {
        switch (valueType)
        {
            case kValueType.DispayBanner:
                DispayBanner++;
                break;
            case kValueType.DispayRectangle:
                DispayRectangle++;
                break;
            case kValueType.DispayInterstitial:
                DispayInterstitial++;
                break;
            case kValueType.DispayReward:
                DispayReward++;
                break;
            case kValueType.Purchase:
                Purchase++;
                break;
            default:
                // An unknown kind is logged and changes no counter.
                WynDebug.Log("WynCVDefine.kValueTypeに対応したプロパティがない");
                break;
        }
    }
}

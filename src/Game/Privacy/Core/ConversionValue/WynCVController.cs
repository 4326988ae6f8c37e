/*
 * Keeps the ad and purchase counts twice: in the preferences through WynCVCounter, and in a memory
 * copy loaded by the constructor. Each increment updates both, and the conversion value is
 * computed from the memory copy. When that value changes, it goes to WynTenjin and then to
 * DelegateOnUpdateValue.
 */
using Wyn.Core.Bridge;
using static Wyn.Core.ConversionValue.WynCVDefine;

namespace Wyn.Core.ConversionValue;

/// <summary>Counts displayed advertisements and purchases and forwards every change of the conversion value.</summary>
public sealed class WynCVController : Singleton<WynCVController>
{
    private WynCVCountData _mCountData;

    public Action<int>? DelegateOnUpdateValue;

    public WynCVController()
    {
        _mCountData = new WynCVCountData
        {
            DispayBanner = WynCVCounter.GetValueCount(kValueType.DispayBanner),
            DispayRectangle = WynCVCounter.GetValueCount(kValueType.DispayRectangle),
            DispayInterstitial = WynCVCounter.GetValueCount(kValueType.DispayInterstitial),
            DispayReward = WynCVCounter.GetValueCount(kValueType.DispayReward),
            Purchase = WynCVCounter.GetValueCount(kValueType.Purchase),
        };
    }

    public void SetupMediation(kMediationType type)
    {
        if (type is kMediationType.IronSource or kMediationType.AdMob)
        {
            WynDebug.Log("==== WynCV: 各広告種別の表示イベントはゲーム側で登録してください");
            WynDebug.Log("==== WynCV: IronSourceのRectangleはBannerと区別できないため、ゲーム側でイベントを通知してください");
        }
    }

    public int GetValue() => WynCVCalculator.Calc(_mCountData);

    public void IncrementValueCount(kValueType valueType)
    {
        // Taken before counting, to compare afterwards. From zero, 16 banners give 0.48, which
        // rounds to 0 and forwards nothing; the 17th gives 0.51 and forwards 1. One purchase
        // already reaches the cap of 63, so later increments forward nothing.
        var before = WynCVCalculator.Calc(_mCountData);
        WynDebug.Log("==== WynCV: Increment: " + valueType);
        WynCVCounter.IncrementValueCount(valueType);
        _mCountData.Increment(valueType);
        if (WynCVCalculator.Calc(_mCountData) != before)
        {
            DidModifyCount();
        }
    }

    public void InitMax()
    {
    }

    public void InitIronSource()
    {
    }

    private void DidModifyCount()
    {
        var value = WynCVCalculator.Calc(_mCountData);
        // Without a bridge instance this step is skipped, but the delegate is still called.
        WynTenjin.I?.UpdateConversionValue(value);
        DelegateOnUpdateValue?.Invoke(value);
    }
}

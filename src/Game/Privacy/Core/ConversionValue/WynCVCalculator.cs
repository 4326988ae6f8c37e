namespace Wyn.Core.ConversionValue;

/// <summary>Turns the counters into the ad network's conversion value, 0 to 63.</summary>
public static class WynCVCalculator
{
    public static int Calc(WynCVCountData countData)
    {
        // Single-precision steps in this order: the stored values were computed this way on devices.
        var total = 0.3f * countData.DispayBanner;
        total += 0f;
        total += 3f * countData.DispayRectangle;
        total += 20f * countData.DispayInterstitial;
        total += 40f * countData.DispayReward;
        total += 1000f * countData.Purchase;
        var value = (int)MathF.Round(total * 0.1f, MidpointRounding.ToEven);
        return Math.Min(value, 63);
    }
}

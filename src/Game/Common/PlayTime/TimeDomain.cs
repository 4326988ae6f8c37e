namespace KestLib.Utility;

/// <summary>Holds the spans <see cref="TimeBehaviour"/> measures, for whoever reads them.</summary>
public sealed class TimeDomain : ITimeUtillity
{
    public float PlayingTime { get; set; }

    public float IntervalBeforeInterstitial { get; set; }

    public void SyncPlayingTime(float time) => PlayingTime = time;

    public void SyncInterstitialInterval(float time) => IntervalBeforeInterstitial = time;
}

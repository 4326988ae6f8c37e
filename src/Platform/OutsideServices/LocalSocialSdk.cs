using System.Globalization;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Reactive;
using R3;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// A local stand-in for the social SDK: initialisation completes <see cref="SocialSettings.InitFrames"/> frames
/// after the request, on the frame loop; every call is logged and recorded in <see cref="Calls"/>; nothing is sent.
/// </summary>
public sealed class LocalSocialSdk(SocialSettings settings, GameFrameProvider frames, Log log) : ISocialSdk
{
    private readonly CallRecord _calls = new();
    private bool _autoLog = true;

    public bool IsInitialized { get; private set; }

    /// <summary>The options last set, with their country and state (0 when set without them).</summary>
    public IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];

    public int DataProcessingCountry { get; private set; }

    public int DataProcessingState { get; private set; }

    /// <summary>Every call in order: "Init", "InitComplete", "ActivateApp", "SetDataProcessingOptions [LDU] 1 1000", "SetAutoLogAppEventsEnabled false".</summary>
    public IReadOnlyList<string> Calls => _calls.Calls;

    public bool AutoLogAppEventsEnabled
    {
        get => _autoLog;
        set
        {
            _autoLog = value;
            Record("SetAutoLogAppEventsEnabled " + (value ? "true" : "false"));
        }
    }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Record("Init" + (settings.AppId is null ? " (no app id configured)" : " " + settings.AppId));
        Observable.TimerFrame(settings.InitFrames, frames).Subscribe(onInitComplete, (_, done) =>
        {
            IsInitialized = true;
            Record("InitComplete");
            done();
        });
    }

    public void ActivateApp() => Record("ActivateApp");

    public void SetDataProcessingOptions(IReadOnlyList<string> options) => SetDataProcessingOptions(options, 0, 0, withRegion: false);

    public void SetDataProcessingOptions(IReadOnlyList<string> options, int country, int state) => SetDataProcessingOptions(options, country, state, withRegion: true);

    private void SetDataProcessingOptions(IReadOnlyList<string> options, int country, int state, bool withRegion)
    {
        DataProcessingOptions = [.. options];
        DataProcessingCountry = country;
        DataProcessingState = state;
        var list = "[" + string.Join(",", options) + "]";
        Record(withRegion ? string.Create(CultureInfo.InvariantCulture, $"SetDataProcessingOptions {list} {country} {state}") : "SetDataProcessingOptions " + list);
    }

    private void Record(string call)
    {
        _calls.Add(call);
        log.Info("social (local stand-in, nothing sent): " + call);
    }
}

/*
 * Passes the game's events and conversion values to the attribution SDK under one API key. Init
 * stores the key, connects and sends a first value; until it has run, nothing is sent. The
 * connection is repeated whenever the app returns from a pause. Later values come from
 * WynCVController through UpdateConversionValue, which measures their age against a launch time
 * kept in the preferences.
 */
using System.Globalization;

namespace Wyn.Core.Bridge;

/// <summary>
/// The kit's bridge to the attribution SDK: connects, sends events, and forwards conversion values during the first
/// 24 hours after the first recorded launch.
/// </summary>
public sealed class WynTenjin : SingletonComponent<WynTenjin>
{
    public const string _PrefsLaunchDateTimeKey = "wyncorewyntenjinlaunchdatetime";

    private static readonly TimeSpan s_window = TimeSpan.FromHours(24);

    private string _mApiKey = "";
    private bool _mIsInit;
    private bool _mEnableUpdateConversionValue;

    public void Init(string apiKey, bool enableUpdateConversionValue, int conversionValue)
    {
        // Set before Connect and UpdateConversionValue are called, because both send nothing
        // without it.
        _mIsInit = true;
        _mApiKey = apiKey;
        _mEnableUpdateConversionValue = enableUpdateConversionValue;
        Connect();
        UpdateConversionValue(conversionValue);
    }

    public void Connect()
    {
        if (_mIsInit)
        {
            WynKit.Sdks.AttributionConnect(_mApiKey);
        }
    }

    public void SendEvent(string eventName)
    {
        if (_mIsInit)
        {
            WynDebug.Log("WynTenjin ==== SendEvent: " + eventName);
            WynKit.Sdks.AttributionSendEvent(_mApiKey, eventName, null);
        }
    }

    public void SendEvent(string eventName, string eventValue)
    {
        if (_mIsInit)
        {
            WynDebug.Log("WynTenjin ==== SendEvent: " + eventName);
            WynKit.Sdks.AttributionSendEvent(_mApiKey, eventName, eventValue);
        }
    }

    public void UpdateConversionValue(int value)
    {
        if (!_mEnableUpdateConversionValue)
        {
            return;
        }

        var prefs = Engine.Prefs;
        // Marked as local time because ToBinary stores the kind with the value, and FromBinary
        // then gives back a local time that can be subtracted from this one.
        var now = DateTime.SpecifyKind(WynKit.Clock.GetLocalNow().DateTime, DateTimeKind.Local);
        // A missing or unreadable entry starts the 24 hours now and is written back, so the next
        // call measures from the same moment.
        if (!TryReadLaunch(prefs.GetString(_PrefsLaunchDateTimeKey, ""), out var launch) || !prefs.HasKey(_PrefsLaunchDateTimeKey))
        {
            launch = now;
            prefs.SetString(_PrefsLaunchDateTimeKey, now.ToBinary().ToString(CultureInfo.InvariantCulture));
            prefs.Save();
        }

        // The limit is exclusive: with a launch at 10:00, a value at 09:59 the next day is
        // forwarded and one at exactly 10:00 is not.
        if (now - launch < s_window && _mIsInit)
        {
            WynKit.Sdks.AttributionUpdateConversionValue(_mApiKey, value);
        }
    }

    public void RegisterAppForAdNetworkAttribution()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsDestroyed && ReferenceEquals(I, this))
        {
            Engine.ApplicationPaused += OnApplicationPause;
        }
    }

    /// <summary>
    /// Removing a handler that was never added does nothing, so a duplicate can run this too.
    /// </summary>
    protected override void OnDestroyed() => Engine.ApplicationPaused -= OnApplicationPause;

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Connect();
        }
    }

    private static bool TryReadLaunch(string text, out DateTime launch)
    {
        launch = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            return false;
        }

        try
        {
            launch = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}

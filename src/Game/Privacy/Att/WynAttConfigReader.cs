/*
 * Shares one lazily created reader, which keeps the loaded configuration until Load runs again or
 * ResetForNewRun drops the reader.
 */
using Orvo.Platform;

namespace Wyn.Att;

/// <summary>Reads the tracking configuration asset "WynAttConfig" once.</summary>
public sealed class WynAttConfigReader
{
    private static WynAttConfigReader? _mInstance;
    private WynAttConfig? _mConfig;

    public static WynAttConfigReader I
    {
        get
        {
            if (_mInstance is null)
            {
                _mInstance = new WynAttConfigReader();
                _mInstance.Load();
            }

            return _mInstance;
        }
    }

    /// <summary>
    /// Covers readers constructed directly, since only the shared instance is loaded on creation.
    /// </summary>
    public WynAttConfig Config
    {
        get
        {
            if (_mConfig is null)
            {
                Load();
            }

            return _mConfig!;
        }
    }

    public string UserTrackingUsageDescription => Config.UserTrackingUsageDescription;

    public void Load() => _mConfig = Engine.Current.Assets.Load<WynAttConfig>("WynAttConfig");

    internal static void ResetForNewRun() => _mInstance = null;
}

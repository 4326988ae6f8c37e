namespace Orvo.Platform.OutsideServices;

/// <summary>The outside social network's SDK, as far as the game uses it. All calls and callbacks on the frame thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Automatic logging of app events; switched by the player's opt-out choice.</summary>
    bool AutoLogAppEventsEnabled { get; set; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> is called on a later frame, once it is done.</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports an app activation.</summary>
    void ActivateApp();

    /// <summary>Sets the data-processing options with no country and state (the empty list clears them).</summary>
    void SetDataProcessingOptions(IReadOnlyList<string> options);

    void SetDataProcessingOptions(IReadOnlyList<string> options, int country, int state);
}

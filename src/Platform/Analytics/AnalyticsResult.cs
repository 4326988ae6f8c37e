namespace Orvo.Platform.Analytics;

/// <summary>What became of one <see cref="CustomEventAnalytics.CustomEvent"/> call.</summary>
public enum AnalyticsResult
{
    /// <summary>The event is queued and will be committed to the store by the background writer.</summary>
    Ok = 0,

    /// <summary>No store was configured for this run; nothing was recorded.</summary>
    NotConfigured = 1,

    /// <summary>The store could not be opened (see <see cref="CustomEventAnalytics.OpenError"/>); nothing was recorded.</summary>
    StoreUnavailable = 2,

    /// <summary>The event name was null, empty or too long; nothing was recorded.</summary>
    InvalidName = 3,

    /// <summary>A parameter had an empty name or a value that cannot be stored as JSON; nothing was recorded.</summary>
    InvalidParameters = 4,

    /// <summary>The store has already been shut down; nothing was recorded.</summary>
    Disposed = 5,

    /// <summary>The database has not taken events for a while and the in-memory queue is full; nothing was recorded.</summary>
    QueueFull = 6,
}

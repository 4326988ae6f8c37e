namespace Orvo.Platform.Analytics;

/// <summary>What one step of an <see cref="UploadLoop"/> came to, and so what the loop does next.</summary>
internal enum UploadStep
{
    /// <summary>Nothing to send: wait for a wake-up or the next poll.</summary>
    Idle,

    /// <summary>A batch was delivered: clear the back-off and look again at once.</summary>
    Sent,

    /// <summary>The target did not take the batch: wait, doubling the wait with each failure in a row.</summary>
    Failed,

    /// <summary>The local store could not be read: wait the first retry delay, leaving the back-off as it is.</summary>
    StoreUnavailable,
}

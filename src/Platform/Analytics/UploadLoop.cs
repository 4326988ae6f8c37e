using Orvo.Platform.Time;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The background thread both uploaders run on: it calls a step over and over, sleeps until woken or the poll
/// interval passes when the step found nothing to send, and backs off after a failure (from the retry delay, doubling
/// up to the longest). Stopping cancels <see cref="Stopping"/>, which the step passes to whatever it waits on.
/// </summary>
internal sealed class UploadLoop
{
    private readonly Func<UploadStep> _step;
    private readonly Action? _finished;
    private readonly TimeSpan _pollInterval;
    private readonly TimeSpan _retryDelay;
    private readonly TimeSpan _maxRetryDelay;
    private readonly TimeProvider _time;
    private readonly ManualResetEventSlim _wake = new(true);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private bool _stopped;

    /// <param name="name">The thread's name.</param>
    /// <param name="pollInterval">Longest idle wait before the step looks again.</param>
    /// <param name="retryDelay">Wait after the first failure, and after a store that could not be read.</param>
    /// <param name="maxRetryDelay">Longest wait after failures in a row.</param>
    /// <param name="step">One try at sending, run on the loop's thread.</param>
    /// <param name="finished">Run on the loop's thread when it ends, to close what the steps opened there.</param>
    /// <param name="time">The clock the waits are measured on; the system clock unless a test drives it.</param>
    public UploadLoop(string name, TimeSpan pollInterval, TimeSpan retryDelay, TimeSpan maxRetryDelay, Func<UploadStep> step, Action? finished = null, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _step = step;
        _finished = finished;
        _pollInterval = pollInterval;
        _retryDelay = retryDelay;
        _maxRetryDelay = maxRetryDelay;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
    }

    /// <summary>Cancelled once <see cref="Stop"/> is called; only for use on the loop's thread.</summary>
    public CancellationToken Stopping => _stop.Token;

    public bool IsStopping => _stop.IsCancellationRequested;

    /// <summary>Starts the thread; called once the owner is fully built, since the first step may run at once.</summary>
    public void Start() => _thread.Start();

    /// <summary>Ends an idle wait now, so the step looks for events before the next poll.</summary>
    public void Wake()
    {
        if (!_stopped)
        {
            _wake.Set();
        }
    }

    /// <summary>
    /// Asks the thread to end and waits at most <paramref name="wait"/> for it. True when it ended; then the loop's
    /// own handles are released. A thread still inside a step keeps them, so it never meets a disposed handle.
    /// </summary>
    public bool Stop(TimeSpan wait)
    {
        if (_stopped)
        {
            return false;
        }

        _stopped = true;
        _stop.Cancel();
        if (!_thread.Join(wait))
        {
            return false;
        }

        _stop.Dispose();
        _wake.Dispose();
        return true;
    }

    private void Run()
    {
        var failures = 0;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                switch (_step())
                {
                    case UploadStep.Idle:
                        _time.WaitAny(_pollInterval, _wake.WaitHandle, _stop.Token.WaitHandle);
                        _wake.Reset();
                        break;
                    case UploadStep.Sent:
                        failures = 0;
                        break;
                    case UploadStep.Failed:
                        failures++;
                        _time.Wait(BackOff(failures), _stop.Token);
                        break;
                    case UploadStep.StoreUnavailable:
                        _time.Wait(_retryDelay, _stop.Token);
                        break;
                }
            }
        }
        finally
        {
            _finished?.Invoke();
        }
    }

    private TimeSpan BackOff(int failures) =>
        TimeSpan.FromTicks(Math.Min(_maxRetryDelay.Ticks, _retryDelay.Ticks << Math.Min(failures - 1, 30)));
}

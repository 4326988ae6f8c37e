using System.Collections.Concurrent;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Services;

/// <summary>
/// Deep links on their way into the game. Links may be posted from any thread (the start-up command line, the
/// hand-over channel); they are delivered on the frame thread, at the start of the next frame, to the attached
/// receiver. Links that arrive while no receiver is attached are held until one is.
/// </summary>
public sealed class DeepLinkInbox
{
    /// <summary>The longest link accepted, in characters; longer ones are dropped with a warning.</summary>
    public const int MaxLinkLength = 8 * 1024;

    /// <summary>At most this many links wait for a receiver; older ones are dropped first.</summary>
    public const int MaxHeld = 64;

    private readonly Log _log;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly Queue<string> _held = new();
    private Action<string>? _receiver;

    public DeepLinkInbox(Log log) => _log = log;

    /// <summary>Links waiting for a receiver (those posted since the last frame are not counted yet).</summary>
    public int HeldCount => _held.Count;

    public bool HasReceiver => _receiver is not null;

    /// <summary>Queues <paramref name="url"/> for delivery; safe from any thread.</summary>
    public void Post(string url)
    {
        if (url.Length > MaxLinkLength)
        {
            Report($"DeepLinkInbox: dropped a link of {url.Length} characters (the limit is {MaxLinkLength})");
            return;
        }

        _incoming.Enqueue(url);
    }

    /// <summary>Queues a warning to be written to the log on the frame thread; safe from any thread.</summary>
    public void Report(string problem) => _problems.Enqueue(problem);

    /// <summary>
    /// Attaches the receiver that gets every link from the next frame on, held ones first. Only one receiver is
    /// attached at a time; disposing the result detaches it.
    /// </summary>
    public IDisposable Attach(Action<string> receiver)
    {
        if (_receiver is not null)
        {
            throw new InvalidOperationException("a deep-link receiver is already attached");
        }

        _receiver = receiver;
        return new Detacher(this, receiver);
    }

    /// <summary>Frame thread: writes queued warnings and delivers what has arrived. The engine calls it each frame.</summary>
    public void Pump()
    {
        while (_problems.TryDequeue(out var problem))
        {
            _log.Warning(problem);
        }

        while (_incoming.TryDequeue(out var url))
        {
            if (_held.Count == MaxHeld)
            {
                _held.Dequeue();
                _log.Warning($"DeepLinkInbox: more than {MaxHeld} links waiting for a receiver; dropped the oldest");
            }

            _held.Enqueue(url);
        }

        while (_receiver is { } receiver && _held.TryDequeue(out var link))
        {
            try
            {
                receiver(link);
            }
            catch (Exception e)
            {
                _log.Exception(e, "deep-link receiver");
            }
        }
    }

    private sealed class Detacher(DeepLinkInbox inbox, Action<string> receiver) : IDisposable
    {
        public void Dispose()
        {
            if (inbox._receiver == receiver)
            {
                inbox._receiver = null;
            }
        }
    }
}

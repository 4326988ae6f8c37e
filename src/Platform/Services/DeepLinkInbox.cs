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
    /// <summary>The longest link accepted, in UTF-8 bytes, from the command line and from a hand-over alike.</summary>
    public const int MaxLinkBytes = 8 * 1024;

    /// <summary>At most this many links wait for a receiver; older ones are dropped first.</summary>
    public const int MaxHeld = 64;

    private readonly Log _log;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly Queue<string> _held = new();
    private Action<string>? _receiver;
    private int _handOvers;

    public DeepLinkInbox(Log log) => _log = log;

    /// <summary>Links waiting for a receiver (those posted since the last frame are not counted yet).</summary>
    public int HeldCount => _held.Count;

    public bool HasReceiver => _receiver is not null;

    /// <summary>Later starts of the game handed over to this one (with or without a link), so far.</summary>
    public int HandOverCount => Volatile.Read(ref _handOvers);

    /// <summary>Queues <paramref name="url"/> for delivery; safe from any thread. False (with a warning) for a link over <see cref="MaxLinkBytes"/>.</summary>
    public bool Post(string url)
    {
        var bytes = System.Text.Encoding.UTF8.GetByteCount(url);
        if (bytes > MaxLinkBytes)
        {
            Report($"DeepLinkInbox: dropped a link of {bytes} bytes (the limit is {MaxLinkBytes})");
            return false;
        }

        _incoming.Enqueue(url);
        return true;
    }

    /// <summary>Notes a later start of the game handed over to this one; safe from any thread.</summary>
    public void NoteHandOver()
    {
        Interlocked.Increment(ref _handOvers);
        _problems.Enqueue("");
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
            if (problem.Length == 0)
            {
                _log.Info("DeepLinkInbox: another start of the game was handed over to this one");
            }
            else
            {
                _log.Warning(problem);
            }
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

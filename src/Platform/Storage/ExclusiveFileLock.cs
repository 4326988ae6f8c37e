using Orvo.Platform.Time;

namespace Orvo.Platform.Storage;

/// <summary>
/// An exclusive lock on a lock file, held by one process at a time (an advisory lock on Unix-like systems, a sharing
/// lock on Windows) and released when the holder disposes it or dies. The holder removes the file when it lets go;
/// a process that locked a file just removed this way sees that the path no longer names it and tries again, so
/// two processes never both hold "the" lock.
/// </summary>
public sealed class ExclusiveFileLock : IDisposable
{
    private static readonly TimeSpan s_retryPause = TimeSpan.FromMilliseconds(5);

    private readonly FileStream _stream;
    private bool _disposed;

    private ExclusiveFileLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>
    /// The lock at <paramref name="path"/>, or null when another process held it for all of <paramref name="wait"/>
    /// (measured on <paramref name="time"/>, the system clock unless a test drives it). Other failures (a folder that
    /// cannot be written) throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static ExclusiveFileLock? TryTake(string path, TimeSpan wait, TimeProvider? time = null)
    {
        var clock = time ?? TimeProvider.System;
        var start = clock.GetTimestamp();
        while (true)
        {
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                if (clock.GetElapsedTime(start) >= wait)
                {
                    return null;
                }

                clock.Wait(s_retryPause);
                continue;
            }

            if (UnixFiles.StillNames(path, stream.SafeFileHandle))
            {
                return new ExclusiveFileLock(path, stream);
            }

            // The previous holder removed the file between our open and our lock: take the new one.
            stream.Dispose();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place; the next holder reuses it.
        }

        _stream.Dispose();
    }
}

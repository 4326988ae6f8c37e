using System.Diagnostics;

namespace Orvo.Platform.Storage;

/// <summary>
/// An exclusive lock on a lock file beside a store, held by one process at a time (an advisory lock on Unix-like
/// systems, a sharing lock on Windows) and released when the holder closes it or dies. The file itself is left in
/// place: removing it would let two processes lock two different files.
/// </summary>
internal static class SaveLock
{
    /// <summary>The held lock, or null when another process kept it for all of <paramref name="wait"/>.</summary>
    public static FileStream? TryTake(string path, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (clock.Elapsed < wait)
            {
                Thread.Sleep(5);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Held elsewhere for the whole wait: saving unlocked still beats not saving.
                return null;
            }
        }
    }
}

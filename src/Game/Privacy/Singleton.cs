namespace Wyn;

/// <summary>A plain class with one instance for the run, made with its parameterless constructor on first use.</summary>
public class Singleton<T>
    where T : class, new()
{
    private static T? _mInstance;

    public static T I => _mInstance ??= new T();

    /// <summary>Forgets the instance so the next use makes a fresh one (a new run, or a test).</summary>
    internal static void ResetForNewRun() => _mInstance = null;
}

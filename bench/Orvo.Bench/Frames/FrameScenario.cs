namespace Orvo.Bench.Frames;

/// <summary>
/// One moment of play, stepped a frame at a time: built once, then <see cref="Frame"/> is called for every frame
/// measured. The frame runner times each call; the BenchmarkDotNet classes call the same scenarios.
/// </summary>
public abstract class FrameScenario : IDisposable
{
    /// <summary>The row label in the report.</summary>
    public abstract string Name { get; }

    /// <summary>Frames run before measuring: pools fill, code is compiled, bodies come to the moment being measured.</summary>
    public virtual int WarmupFrames => 600;

    public abstract void Setup();

    public abstract void Frame();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

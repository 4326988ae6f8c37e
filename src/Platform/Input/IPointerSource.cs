namespace Orvo.Platform.Input;

/// <summary>Feeds the primary pointer: a window backend, a recorded script, or a test.</summary>
public interface IPointerSource
{
    /// <summary>Called once at the start of each frame.</summary>
    PointerSample Sample(long frame);
}

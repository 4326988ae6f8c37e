using System.Numerics;

namespace Orvo.Platform.Input;

/// <summary>What a pointer source reports for one frame: edges, the held state and the position in pixels from the bottom-left.</summary>
public readonly record struct PointerSample(bool WentDown, bool Held, bool WentUp, Vector2 Position);

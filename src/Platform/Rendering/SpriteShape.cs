namespace Orvo.Platform.Rendering;

/// <summary>The built-in pictures a <see cref="SpriteRenderer"/> can show.</summary>
public enum SpriteShape
{
    /// <summary>A soft round dot.</summary>
    Circle = 0,

    /// <summary>A round ring with a clear middle.</summary>
    Ring = 1,

    /// <summary>A pointing hand, finger up: the tutorial pointer.</summary>
    Hand = 2,

    /// <summary>A five-pointed star.</summary>
    Star = 3,
}

/*
 * Holds four integer insets, with edge-by-edge subtraction and comparison by value.
 * AdjustResolutionRect takes the top and bottom ones off a panel's height.
 */
namespace Wyn.Consent;

/// <summary>Insets of a screen area in reference units: how far each edge moves inwards.</summary>
public struct ViewAreaOffset : IEquatable<ViewAreaOffset>
{
    public int top;
    public int bottom;
    public int left;
    public int right;

    public ViewAreaOffset(int top, int bottom, int left, int right)
    {
        this.top = top;
        this.bottom = bottom;
        this.left = left;
        this.right = right;
    }

    /// <summary>
    /// A result can be negative: top 10 minus top 44 gives -34, which as an inset moves that edge
    /// outwards.
    /// </summary>
    public static ViewAreaOffset operator -(ViewAreaOffset a, ViewAreaOffset b) =>
        new(a.top - b.top, a.bottom - b.bottom, a.left - b.left, a.right - b.right);

    public static bool operator ==(ViewAreaOffset a, ViewAreaOffset b) => a.Equals(b);

    public static bool operator !=(ViewAreaOffset a, ViewAreaOffset b) => !a.Equals(b);

    public readonly ViewAreaOffset Subtract(ViewAreaOffset other) => this - other;

    public readonly bool Equals(ViewAreaOffset other) => top == other.top && bottom == other.bottom && left == other.left && right == other.right;

    public override readonly bool Equals(object? obj) => obj is ViewAreaOffset other && Equals(other);

    /// <summary>
    /// Has to combine the same fields that Equals compares, or equal offsets could miss each other
    /// in hashed collections.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(top, bottom, left, right);

    public override readonly string ToString() => $"(top {top}, bottom {bottom}, left {left}, right {right})";
}

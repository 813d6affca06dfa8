/*
 * Holds the float rectangle and the margin value that UI layout passes around by value. A
 * rectangle stores one corner and a size; the opposite corner, edges and centre are computed on
 * each read, so they cannot go stale. Equality is exact on both types, without tolerance, so the
 * smallest change in a field counts as a different value.
 */
using System.Numerics;

namespace Boltwork.Engine.UI;

/// <summary>A rectangle of floats: <see cref="X"/>, <see cref="Y"/> its bottom-left corner, y up.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>
    /// Subtracts without sorting the corners: (10, 20) and (30, 25) give width 20, height 5.
    /// Swapped corners give negative sizes, and Contains then rejects every point.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The point at normalised coordinates (0..1 from the bottom-left).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine; values are
    /// rounded to two decimals.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}

/// <summary>Inner margins of a layout group, in UI units.</summary>
public struct UIPadding : IEquatable<UIPadding>
{
    public float Left, Right, Top, Bottom;

    public UIPadding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public static UIPadding All(float v) => new(v, v, v, v);

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    public readonly bool Equals(UIPadding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is UIPadding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(UIPadding a, UIPadding b) => a.Equals(b);
    public static bool operator !=(UIPadding a, UIPadding b) => !a.Equals(b);
}

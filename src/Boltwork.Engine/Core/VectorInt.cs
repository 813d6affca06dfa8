/*
 * Integer grid coordinates in two and three dimensions, as value types that compare, hash, add and
 * subtract component by component, with both equality operators and the object overload going
 * through the typed Equals.
 */
namespace Boltwork.Engine;

/// <summary>A point or size on an integer grid (the float vectors are System.Numerics').</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y) { X = x; Y = y; }

    public static Vector2Int Zero => default;

    public bool Equals(Vector2Int other) => X == other.X && Y == other.Y;
    /// <summary>
    /// The pattern gives false for null or another type, and the typed v selects the overload
    /// above, so this does not call itself.
    /// </summary>
    public override bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    /// <summary>
    /// Must cover the same fields as Equals, or equal points could miss each other in a dictionary;
    /// the value differs between processes, so never store it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public override string ToString() => $"({X}, {Y})";
}

/// <summary>A cell of an integer 3D grid.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z) { X = x; Y = y; Z = z; }

    /// <summary>
    /// Same as an unset field or new array element, so those equal Zero.
    /// </summary>
    public static Vector3Int Zero => default;

    public bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;
    public override bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    /// <summary>
    /// Order matters: (1, 0, 2) - (3, 0, 1) gives (-2, 0, 1).
    /// </summary>
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}

using Boltwork.Engine;
namespace Boltwork.Game;

/// <summary>
/// The six grid directions a screw or board can face (and an empty one), and the integer
/// rotation arithmetic that undoes quarter turns by permuting and negating components.
/// </summary>
public sealed class DirectConfig
{
    public DirectType Type { get; }
    /// <summary>Unit vector of the direction.</summary>
    public Vector3Int Vector { get; }
    public AxisType Axis { get; }
    /// <summary>Euler angles (degrees) that turn the up vector into <see cref="Vector"/>.</summary>
    public Vector3Int Angle { get; }

    private DirectConfig(DirectType type, Vector3Int vector, AxisType axis, Vector3Int angle)
    {
        Type = type;
        Vector = vector;
        Axis = axis;
        Angle = angle;
    }

    public static IReadOnlyList<DirectConfig> ConfigList { get; } = new[]
    {
        new DirectConfig(DirectType.None, new Vector3Int(0, 0, 0), AxisType.None, new Vector3Int(0, 0, 0)),
        new DirectConfig(DirectType.Right, new Vector3Int(1, 0, 0), AxisType.X, new Vector3Int(0, 0, -90)),
        new DirectConfig(DirectType.Left, new Vector3Int(-1, 0, 0), AxisType._X, new Vector3Int(0, 0, 90)),
        new DirectConfig(DirectType.Up, new Vector3Int(0, 1, 0), AxisType.Y, new Vector3Int(0, 0, 0)),
        new DirectConfig(DirectType.Down, new Vector3Int(0, -1, 0), AxisType._Y, new Vector3Int(0, 0, 180)),
        new DirectConfig(DirectType.Forward, new Vector3Int(0, 0, 1), AxisType.Z, new Vector3Int(90, 0, 0)),
        new DirectConfig(DirectType.Back, new Vector3Int(0, 0, -1), AxisType._Z, new Vector3Int(-90, 0, 0)),
    };

    public static IReadOnlyDictionary<DirectType, DirectConfig> ConfigDic { get; } =
        ConfigList.ToDictionary(c => c.Type);

    public static DirectConfig? GetConfig(DirectType type) => ConfigDic.GetValueOrDefault(type);

    public static DirectConfig? GetConfigForVector(Vector3Int vector)
    {
        foreach (var config in ConfigList)
            if (config.Vector == vector) return config;
        return null;
    }

    public static DirectConfig? GetConfigForAxis(AxisType axis)
    {
        foreach (var config in ConfigList)
            if (config.Axis == axis) return config;
        return null;
    }

    /// <summary>Exact match, no normalisation: (0, 0, 270) matches nothing, (0, 0, 0) is Up.</summary>
    public static DirectConfig? GetConfigForRotation(Vector3Int rotation)
    {
        foreach (var config in ConfigList)
            if (config.Type != DirectType.None && config.Angle == rotation) return config;
        return null;
    }

    public static Vector3Int GetVector(DirectType type) => GetConfig(type)?.Vector ?? default;

    public static Vector3Int GetAngle(DirectType type) => GetConfig(type)?.Angle ?? default;

    public static AxisType GetReverseType(AxisType axisType) => (AxisType)(-(int)axisType);

    private static readonly AxisType[] s_Axes = { AxisType.X, AxisType.Y, AxisType.Z };

    /// <summary>
    /// Quarter-turn count per axis, in the order X, Y, Z; empty when any angle is not a
    /// multiple of 90 (the whole rotation then counts as none).
    /// </summary>
    public static OrderedDictionary<AxisType, int> GetTurnTypeDic(Vector3Int rotation)
    {
        var result = new OrderedDictionary<AxisType, int>(3);
        for (int i = 0; i < 3; i++)
        {
            long angle = Component(rotation, i);
            if (angle < 0) angle += (-angle + 359) / 360 * 360;
            if (angle % 90 != 0) return new OrderedDictionary<AxisType, int>();
            result.Add(s_Axes[i], (int)(angle / 90));
        }
        return result;
    }

    /// <summary>The axis array after turning <paramref name="turnType"/> quarter turns about an axis.</summary>
    public static AxisType[] TurnPos(AxisType axisType, int turnType, AxisType[] axisTypes)
    {
        var a = axisTypes;
        var n = (AxisType[])a.Clone();
        int x = FindMagnitude(a, 1), y = FindMagnitude(a, 2), z = FindMagnitude(a, 3);
        if (x < 0 || y < 0 || z < 0) return n;

        int t = turnType;
        // An odd count about an axis that now points backwards turns the other way.
        if ((t & 1) == 1 && Array.IndexOf(a, GetReverseType(axisType)) >= 0) t = (t + 2) % 4;

        switch (axisType, t)
        {
            case (AxisType.X, 1): n[y] = Neg(a[z]); n[z] = a[y]; break;
            case (AxisType.X, 2): n[y] = Neg(a[y]); n[z] = Neg(a[z]); break;
            case (AxisType.X, 3): n[y] = a[z]; n[z] = Neg(a[y]); break;
            case (AxisType.Y, 1): n[x] = a[z]; n[z] = Neg(a[x]); break;
            case (AxisType.Y, 2): n[x] = Neg(a[x]); n[z] = Neg(a[z]); break;
            case (AxisType.Y, 3): n[x] = Neg(a[z]); n[z] = a[x]; break;
            case (AxisType.Z, 1): n[x] = Neg(a[y]); n[y] = a[x]; break;
            case (AxisType.Z, 2): n[x] = Neg(a[x]); n[y] = Neg(a[y]); break;
            case (AxisType.Z, 3): n[x] = a[y]; n[y] = Neg(a[x]); break;
        }
        return n;
    }

    /// <summary>The inverse of a signed permutation of the axes.</summary>
    public static AxisType[] GetRecoverAxisArray(AxisType[] axisTypes)
    {
        var result = new[] { AxisType.X, AxisType.Y, AxisType.Z };
        for (int i = 0; i < 3 && i < axisTypes.Length; i++)
        {
            int e = (int)axisTypes[i];
            int m = Math.Abs(e);
            if (m < 1 || m > 3) continue;
            result[m - 1] = (AxisType)(e > 0 ? i + 1 : -(i + 1));
        }
        return result;
    }

    /// <summary>
    /// Component i of the result is component |A[i]| − 1 of the vector, negated when A[i] is 0
    /// or less. An entry that names no axis gives 0.
    /// </summary>
    public static Vector3Int TurnPos(Vector3Int originPos, AxisType[] axisTypes)
    {
        Span<int> c = stackalloc int[3];
        for (int i = 0; i < 3; i++)
        {
            int e = i < axisTypes.Length ? (int)axisTypes[i] : 0;
            int m = Math.Abs(e);
            int v = m is >= 1 and <= 3 ? Component(originPos, m - 1) : 0;
            c[i] = e <= 0 ? -v : v;
        }
        return new Vector3Int(c[0], c[1], c[2]);
    }

    /// <summary>The vector turned back by the inverse of the Euler rotation (quarter turns only).</summary>
    public static Vector3Int RecoverPos(Vector3Int pos, Vector3Int rotation)
    {
        var a = new[] { AxisType.X, AxisType.Y, AxisType.Z };
        foreach (var (axis, count) in GetTurnTypeDic(rotation))
            if (count != 0) a = TurnPos(axis, count, a);
        return TurnPos(pos, GetRecoverAxisArray(a));
    }

    private static AxisType Neg(AxisType axis) => (AxisType)(-(int)axis);

    private static int FindMagnitude(AxisType[] a, int magnitude)
    {
        for (int i = 0; i < a.Length && i < 3; i++)
            if (Math.Abs((int)a[i]) == magnitude) return i;
        return -1;
    }

    private static int Component(Vector3Int v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

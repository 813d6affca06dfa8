using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Reading a popup's arguments by their exact shape: a popup takes an argument only when it is
/// exactly of the type it expects at its place, and says in one line which ones it ignored.
/// </summary>
public static class PopupArgs
{
    /// <summary>The argument at <paramref name="index"/> when it is exactly a <typeparamref name="T"/>; otherwise none.</summary>
    public static T? Take<T>(object?[]? param, int index) where T : class
        => param != null && index < param.Length && param[index]?.GetType() == typeof(T) ? (T)param[index]! : null;

    /// <summary>The argument at <paramref name="index"/> when it is exactly a <typeparamref name="T"/> value.</summary>
    public static bool TryTake<T>(object?[]? param, int index, out T value) where T : struct
    {
        if (param != null && index < param.Length && param[index] is T taken && param[index]!.GetType() == typeof(T))
        {
            value = taken;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// One warning naming the arguments that are not of the shape <paramref name="expected"/>
    /// describes (<paramref name="isTaken"/> tells, by place, which ones were used); nothing when
    /// every one was taken or left out.
    /// </summary>
    public static void WarnIgnored(string popup, object?[]? param, string expected, Func<int, bool> isTaken)
    {
        if (param == null) return;
        List<string>? ignored = null;
        for (int i = 0; i < param.Length; i++)
        {
            if (param[i] == null || isTaken(i)) continue;
            (ignored ??= new List<string>()).Add($"{i + 1}: {param[i]!.GetType().Name}");
        }
        if (ignored != null) Log.Warning($"{popup}: arguments of another shape are ignored ({string.Join(", ", ignored)}); it takes {expected}");
    }
}

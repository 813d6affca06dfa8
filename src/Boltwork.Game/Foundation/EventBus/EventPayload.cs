using System.Globalization;
using System.Numerics;

namespace Boltwork.Game;

/// <summary>
/// Reading a firing's values by shape. Handlers that take a list check each value's type before
/// they use it: a value of another type, or a list too short, answers false and the handler logs
/// and ignores the firing instead of throwing in the middle of the bus.
/// <code>
/// if (!info.TryGet(0, out CurrencyType type)) { Log.Warning(…); return; }
/// if (!EventPayload.TryReadFlyIn(info, out PropType prop, out int count, out var from)) …
/// </code>
/// </summary>
public static class EventPayload
{
    /// <summary>Value <paramref name="index"/> of the list when there is one and it is a <typeparamref name="T"/>.</summary>
    public static bool TryGet<T>(this EventInfo info, int index, out T value)
    {
        if (info.ValueList is { } list && index >= 0 && index < list.Count && list[index] is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>What a firing carried, each value with its type, for a log line ("[Coin Coin, 40 Int32]", "none").</summary>
    public static string Describe(EventInfo info)
    {
        if (info.ValueList == null) return info.Value == null ? "none" : Engine.Log.Quote(Text(info.Value));
        return Engine.Log.Quote("[" + string.Join(", ", info.ValueList.Select(Text)) + "]");
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        IFormattable f => $"{f.ToString(null, CultureInfo.InvariantCulture)} {value.GetType().Name}",
        _ => $"{value} {value.GetType().Name}",
    };

    /// <summary>
    /// A fly-in's list [type, int amount, world position]: the amount is not negative and the
    /// position is finite. False for anything else.
    /// </summary>
    public static bool TryReadFlyIn<TType>(EventInfo info, out TType type, out int amount, out Vector3 from) where TType : struct, Enum
    {
        amount = 0;
        from = default;
        return info.TryGet(0, out type)
               && info.TryGet(1, out amount) && amount >= 0
               && info.TryGet(2, out from) && float.IsFinite(from.X) && float.IsFinite(from.Y) && float.IsFinite(from.Z);
    }
}

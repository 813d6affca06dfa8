using System.Globalization;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The calls made into managers whose features are not built yet (live events, sales, advert
/// limits), in the order they were made, one list per run. Those managers answer the least and
/// record each call here, so that the order in which the game feeds them can be seen and tested:
/// <code>
/// FeatureCalls.Record(nameof(RankManager), nameof(RankManager.OnGameFail), 0.25f);  // "RankManager.OnGameFail(0.25)"
/// Assert.Equal(["SaleManager.GameOver()"], FeatureCalls.List);
/// </code>
/// </summary>
public static class FeatureCalls
{
    /// <summary>Calls kept at most; the oldest go first, so a long run does not grow without end.</summary>
    public const int MaxCalls = 4096;

    private sealed class State
    {
        public readonly List<string> Calls = new();
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The calls of this run, oldest first.</summary>
    public static IReadOnlyList<string> List => Current.Calls;

    /// <summary>Adds "Owner.Method(arg, arg)" with the arguments in the invariant culture.</summary>
    public static void Record(string owner, string method, params object?[] args)
    {
        var calls = Current.Calls;
        if (calls.Count >= MaxCalls) calls.RemoveAt(0);
        calls.Add(owner + "." + method + "(" + string.Join(", ", args.Select(Text)) + ")");
    }

    public static void Clear() => Current.Calls.Clear();

    private static string Text(object? arg) => arg switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}

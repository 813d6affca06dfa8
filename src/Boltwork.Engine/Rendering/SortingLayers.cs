namespace Boltwork.Engine.Rendering;

/// <summary>
/// The sorting layers, drawn in this order: "Default" (the base layer: the level), then "UI"
/// and "Dialog". A renderer on a later layer draws over one on an earlier layer; within a
/// layer the order in layer decides. An unknown name sorts as "Default", with one warning.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string UI = "UI";
    public const string Dialog = "Dialog";

    /// <summary>
    /// The drawing rank of "Dialog". Layers from here on are drawn over a cleared depth buffer,
    /// so nothing below them (a screw standing in front of the interface plane) pierces them.
    /// </summary>
    public const int DialogIndex = 2;

    private static readonly string[] s_Names = { Default, UI, Dialog };
    private static readonly HashSet<string> s_Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names => s_Names;

    /// <summary>The drawing rank of a layer name (0 for "Default" and for unknown names).</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        for (int i = 0; i < s_Names.Length; i++)
            if (string.Equals(s_Names[i], name, StringComparison.Ordinal)) return i;
        lock (s_Warned)
            if (s_Warned.Add(name)) Log.Warning($"Sorting layer \"{name}\" is unknown; drawn as \"{Default}\"");
        return 0;
    }
}

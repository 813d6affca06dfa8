namespace Boltwork.Engine;

/// <summary>
/// Layer names mapped to the numbers 0 to 31 (bits of a mask), as the physics and the touch
/// rays use them. The game defines its own layers at start-up; the first few are built in.
/// </summary>
public sealed class LayerTable
{
    private readonly string?[] m_Names = new string?[32];

    public LayerTable()
    {
        m_Names[0] = "Default";
        m_Names[1] = "TransparentFX";
        m_Names[2] = "Ignore Raycast";
        m_Names[4] = "Water";
        m_Names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/>; false (with a log line) for a bad number or a name already used elsewhere.</summary>
    public bool Define(int layer, string name)
    {
        if (layer is < 0 or > 31 || string.IsNullOrEmpty(name))
        {
            Log.Warning($"Layer {layer} \"{name}\" cannot be defined");
            return false;
        }
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Log.Warning($"Layer name \"{name}\" is already layer {existing}");
            return false;
        }
        m_Names[layer] = name;
        return true;
    }

    /// <summary>The number of a layer name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < m_Names.Length; i++)
            if (m_Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer number, or "" when unnamed.</summary>
    public string LayerToName(int layer) => layer is >= 0 and <= 31 ? m_Names[layer] ?? "" : "";

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>The layers of the current engine run.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => EngineRuntime.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => EngineRuntime.Current.Layers.LayerToName(layer);
    public static int GetMask(params string[] names) => EngineRuntime.Current.Layers.GetMask(names);
}

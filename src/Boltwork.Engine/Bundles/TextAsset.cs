namespace Boltwork.Engine.Bundles;

/// <summary>A named text loaded from a bundle (a level table, a list): UTF-8 in the file, kept as it was (a byte-order mark stays).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name ?? "";
        Text = text ?? "";
    }

    public string Name { get; }
    public string Text { get; }

    public override string ToString() => Name;
}

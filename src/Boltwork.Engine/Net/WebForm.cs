namespace Boltwork.Engine.Net;

/// <summary>A form of fields to post, in the order added (sent URL-encoded).</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> m_Fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => m_Fields;

    public void AddField(string name, string value) => m_Fields.Add(new(name ?? "", value ?? ""));

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

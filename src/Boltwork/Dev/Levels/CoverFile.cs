using System.Globalization;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// A cover file: JSON, per screw index the part indices a cast from that screw would hit, in
/// cast order, e.g. { "0": [1], "2": [2, 0] }. Screws not listed hit nothing.
/// </summary>
internal static class CoverFile
{
    private const long MaxFileBytes = 1 << 20;

    public static bool TryRead(string path, TextWriter output, out ModelCoverTable cover)
    {
        cover = new ModelCoverTable(new Dictionary<int, IReadOnlyList<int>>());
        if (!DevFiles.TryReadText(path, MaxFileBytes, "cover file", output, out var text)) return false;
        var read = JsonUtil.JsonToObject<Dictionary<string, List<int>?>>(text);
        if (read == null)
        {
            output.WriteLine("not a cover file (see the JSON error above)");
            return false;
        }
        var hits = new Dictionary<int, IReadOnlyList<int>>();
        foreach (var (key, parts) in read)
        {
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int screw) || screw < 0)
            {
                output.WriteLine($"cover file: \"{key}\" is not a screw index");
                return false;
            }
            hits[screw] = parts ?? new List<int>();
        }
        cover = new ModelCoverTable(hits);
        return true;
    }
}

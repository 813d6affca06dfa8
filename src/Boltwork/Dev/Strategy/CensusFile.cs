using System.Text.Json.Serialization;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// A colour choice written by hand as JSON: the level's side (difficulty, scale, progress,
/// colours left, saved strategy state, spare holes, other boxes) and the two censuses.
/// </summary>
public sealed class CensusFile
{
    [JsonPropertyName("difficulty")] public int Difficulty { get; set; }
    [JsonPropertyName("isNewDifficulty")] public bool IsNewDifficulty { get; set; }
    /// <summary>Screws collected, in percent of the level's screws.</summary>
    [JsonPropertyName("progress")] public int Progress { get; set; }
    /// <summary>The colours still to be dealt, one entry per box, in dealing order.</summary>
    [JsonPropertyName("colors")] public List<int> Colors { get; set; } = new();
    /// <summary>The saved strategy state («spend;stage;history»); empty for a new level.</summary>
    [JsonPropertyName("state")] public string State { get; set; } = "";
    [JsonPropertyName("holeUseCount")] public int HoleUseCount { get; set; }
    [JsonPropertyName("holeRemainCount")] public int HoleRemainCount { get; set; }
    /// <summary>Other coloured boxes: colour and their free slots.</summary>
    [JsonPropertyName("boxes")] public List<BoxEntry> Boxes { get; set; } = new();
    /// <summary>The census of colours no other box shows, then of colours another box shows.</summary>
    [JsonPropertyName("censuses")] public List<CensusEntry> Censuses { get; set; } = new();

    public sealed class BoxEntry
    {
        [JsonPropertyName("color")] public int Color { get; set; }
        [JsonPropertyName("free")] public int Free { get; set; }
    }

    public sealed class CensusEntry
    {
        [JsonPropertyName("isRepeatColor")] public bool IsRepeatColor { get; set; }
        /// <summary>The colour of each screw in a spare hole.</summary>
        [JsonPropertyName("hole")] public List<int> Hole { get; set; } = new();
        /// <summary>The colour of each exposed screw.</summary>
        [JsonPropertyName("show")] public List<int> Show { get; set; } = new();
        /// <summary>Items in front of hidden screws, with the colours of their screws in the layout.</summary>
        [JsonPropertyName("items")] public List<ItemEntry> Items { get; set; } = new();
        [JsonPropertyName("hidden")] public List<HiddenEntry> Hidden { get; set; } = new();
    }

    public sealed class ItemEntry
    {
        [JsonPropertyName("index")] public int Index { get; set; }
        [JsonPropertyName("screws")] public List<int> Screws { get; set; } = new();
    }

    public sealed class HiddenEntry
    {
        [JsonPropertyName("color")] public int Color { get; set; }
        [JsonPropertyName("front")] public List<int> Front { get; set; } = new();
    }

    /// <summary>Replaces the lists a file wrote as null with empty ones.</summary>
    public void Normalize()
    {
        Colors ??= new();
        State ??= "";
        Boxes ??= new();
        Censuses ??= new();
        Boxes.RemoveAll(b => b == null);
        Censuses.RemoveAll(c => c == null);
        foreach (var census in Censuses)
        {
            census.Hole ??= new();
            census.Show ??= new();
            census.Items ??= new();
            census.Hidden ??= new();
            census.Items.RemoveAll(i => i == null);
            census.Hidden.RemoveAll(h => h == null);
            foreach (var item in census.Items) item.Screws ??= new();
            foreach (var hidden in census.Hidden) hidden.Front ??= new();
        }
    }

    public OrderedDictionary<int, int> ColorDic()
    {
        var dic = new OrderedDictionary<int, int>();
        foreach (int color in Colors) dic[color] = dic.GetValueOrDefault(color) + 1;
        return dic;
    }

    public OrderedDictionary<int, int> BoxDataDic()
    {
        var dic = new OrderedDictionary<int, int>();
        foreach (var box in Boxes) dic[box.Color] = dic.GetValueOrDefault(box.Color) + box.Free;
        return dic;
    }

    /// <summary>
    /// The censuses as the analyses would make them. Screws get indices in file order: item
    /// screws first, then hidden ones, so that every screw is a distinct record.
    /// </summary>
    public List<ScrewColorData> BuildCensuses()
    {
        var list = new List<ScrewColorData>();
        int screwIndex = 0;
        foreach (var entry in Censuses)
        {
            var census = new ScrewColorData(entry.IsRepeatColor);
            foreach (int color in entry.Hole) census.AddToHoleColorDic(color);
            foreach (int color in entry.Show) census.AddToShowColorDic(color);
            var itemScrews = new Dictionary<int, List<IScrew>>();
            foreach (var item in entry.Items)
            {
                if (!itemScrews.TryGetValue(item.Index, out var screws)) itemScrews[item.Index] = screws = new List<IScrew>();
                foreach (int color in item.Screws) screws.Add(NewScrew(screwIndex++, color));
            }
            foreach (var hidden in entry.Hidden)
            {
                foreach (int item in hidden.Front) itemScrews.TryAdd(item, new List<IScrew>());
                census.AddHideScrewData(NewScrew(screwIndex++, hidden.Color), hidden.Front, itemScrews);
            }
            list.Add(census);
        }
        // The choice reads exactly two censuses; a missing one is empty.
        while (list.Count < 2) list.Add(new ScrewColorData(list.Count == 1));
        return list;
    }

    private static IScrew NewScrew(int index, int color)
        => new ScrewData(index, Boltwork.Engine.Vector3Int.Zero, Boltwork.Engine.Vector3Int.Zero, color, ScrewState.None);
}

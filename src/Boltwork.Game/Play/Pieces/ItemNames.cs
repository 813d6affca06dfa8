namespace Boltwork.Game;

/// <summary>
/// The names of level objects by kind and index ("Block_3", "Screw_12" …), made once per index and
/// kept, so showing a pooled piece again makes no new string.
/// </summary>
public static class ItemNames
{
    private const int Kept = 1024;

    private sealed class Kind(string prefix)
    {
        private readonly string?[] m_Names = new string?[Kept];

        public string Of(int index)
        {
            if (index < 0 || index >= Kept) return prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return m_Names[index] ??= prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static readonly Kind s_Block = new("Block_");
    private static readonly Kind s_Board = new("Board_");
    private static readonly Kind s_Screw = new("Screw_");
    private static readonly Kind s_Key = new("Key_");
    private static readonly Kind s_Model = new("Model_");

    public static string Block(int index) => s_Block.Of(index);
    public static string Board(int index) => s_Board.Of(index);
    public static string Screw(int index) => s_Screw.Of(index);
    public static string Key(int index) => s_Key.Of(index);
    public static string Model(int index) => s_Model.Of(index);
}

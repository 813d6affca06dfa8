namespace Boltwork.Game;

/// <summary>The warning before a level is left or restarted while live events would lose progress.</summary>
public partial class CollectKeyQuitConfirmDialog
{
    /// <summary>The dialog's argument: what would be lost, and whether the player quits (or restarts).</summary>
    public sealed class Data
    {
        public bool m_IsQuit;
        public int m_CollectCount;
        public int m_RaceCount;
        public int m_ClimbCount;
    }
}

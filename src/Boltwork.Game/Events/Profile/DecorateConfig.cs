namespace Boltwork.Game;

/// <summary>One profile decoration: its id among the avatars or frames, and a frame's level (−1: a frame without level effects).</summary>
public sealed class DecorateConfig
{
    public int m_Id;
    public int m_Level = -1;

    public DecorateConfig() { }

    public DecorateConfig(int id, int level)
    {
        m_Id = id;
        m_Level = level;
    }
}

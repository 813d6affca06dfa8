namespace Boltwork.Game;

/// <summary>The kind of a profile decoration; avatar and frame ids index the sprite finder's arrays.</summary>
public enum DecorateType
{
    Avatar = 0,
    Frame = 1,
}

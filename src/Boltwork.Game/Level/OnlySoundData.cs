namespace Boltwork.Game;

/// <summary>
/// Kept by the view for one batch of scripts so that each box sound is heard once per batch.
/// </summary>
public sealed class OnlySoundData
{
    public bool IsScrewBox { get; private set; }
    public bool IsBoxCollect { get; private set; }
    public bool IsBoxFlyOut { get; private set; }
    public bool IsBoxFlyIn { get; private set; }

    public void ScrewBox() => IsScrewBox = true;
    public void BoxCollect() => IsBoxCollect = true;
    public void BoxFlyOut() => IsBoxFlyOut = true;
    public void BoxFlyIn() => IsBoxFlyIn = true;
}

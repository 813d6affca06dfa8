namespace Boltwork.Game;

public sealed partial class SceneController
{
    /// <summary>Pixels a press must move before it counts as a drag: finer in a level, where the model turns.</summary>
    public int DragThreshold { get; private set; }

    private void SetDragThreshold(int pixels) => DragThreshold = pixels;
}

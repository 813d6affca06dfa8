using Boltwork.Engine.UI;

namespace Boltwork.Game;

public sealed partial class SceneController
{
    /// <summary>Pixels a press must move before it counts as a drag: finer in a level, where the model turns.</summary>
    public int DragThreshold => UIEventSystem.Current.DragThreshold;

    private static void SetDragThreshold(int pixels) => UIEventSystem.Current.DragThreshold = pixels;
}

using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The clickable coin counter (the shop opens from it). <see cref="SetHighLayer"/> lifts it over
/// an open dialog, so coins paid inside the dialog are seen to arrive; it takes no taps there.
/// </summary>
public sealed class CurrencyUIBtn : CurrencyUI
{
    public const int HighLayerOrder = 10;

    public ButtonTouchEffect? m_Btn;

    /// <summary>The tap's action (an immediate click).</summary>
    public void AddListener(Action action) => m_Btn?.AddListener(action, false);

    /// <summary>Tappable or not; the press animation is reset either way.</summary>
    public void SetEnable(bool enable) => m_Btn?.SetEnable(enable, true);

    /// <summary>Draws the counter on the dialogs' layer, order 10, without taking the pointer.</summary>
    public void SetHighLayer() => m_Rect?.AddCanvas(SortingLayers.Dialog, HighLayerOrder, false);

    /// <summary>Back to the screen's own layer.</summary>
    public void SetDefaultLayer() => m_Rect?.RemoveCanvas();
}

namespace Boltwork.Game;

/// <summary>The confirmation of leaving a level for home (<see cref="Dialog.QuitConfirm"/>).</summary>
public sealed class QuitConfirmDialog : LeaveConfirmDialog
{
    protected override bool IsQuit => true;
}

namespace Boltwork.Game;

/// <summary>The confirmation of restarting a level (<see cref="Dialog.RestartConfirm"/>).</summary>
public sealed class RestartConfirmDialog : LeaveConfirmDialog
{
    protected override bool IsQuit => false;
}

/*
 * Checks that accepting the privacy notice runs the action passed to ShowUI once, while the notice
 * still counts as open, and then closes it.
 */
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.UI;

public class PrivacyDialogTests
{
    [Fact]
    public void AcceptingRunsTheContinueActionOnceBeforeTheCloseAndTheNoticeGoes()
    {
        using var f = new PopupFixture();
        int ran = 0;
        bool openWhenRun = true;
        var dialog = (PrivacyDialog)f.Manager.ShowUI(Dialog.Privacy, new Action(() => { ran++; openWhenRun = f.Manager.HasOpenDailogOrPanel(); }))!;
        f.Seconds(0.5);
        Assert.True(dialog.m_CanvasGroup!.Interactable);
        f.Tap(dialog.m_OkBtn!);
        // The first tap has already started the close, so this one must not run the action again.
        f.Tap(dialog.m_OkBtn!);
        Assert.Equal(1, ran);
        Assert.True(openWhenRun); // the action runs before the close starts
        Assert.False(f.Manager.HasOpenDailogOrPanel());
        f.Seconds(0.5);
        Assert.False(dialog.IsAlive());
        Assert.Equal(1, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
    }
}

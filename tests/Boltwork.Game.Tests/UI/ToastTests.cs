/*
 * Checks the life of a toast: fade in, hold, rise, and return to the pool, with at most three on
 * screen. A toast takes 0.3 s to appear, stays for the time it was given and needs 0.3 s to leave,
 * and the waits in these tests are built on that sum.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.UI;

public class ToastTests
{
    [Fact]
    public void AToastFadesInStaysRisesAndGoesBackToThePool()
    {
        using var f = new PopupFixture();
        f.Manager.ShowToast("Hello", 1f);
        var toast = Assert.Single(f.Manager.Toasts);
        Assert.Equal(("Hello", 0f), (toast.Message, toast.m_CanvasGroup!.Alpha));
        Assert.False(toast.m_CanvasGroup.BlocksRaycasts);
        f.Seconds(0.35);
        Assert.Equal(1f, toast.m_CanvasGroup.Alpha);
        // This reaches 1.35 s. The hold ended at 1.3 s, so the rise has begun, and at 1.65 s the
        // toast is past its end at 1.6 s.
        f.Seconds(1.0);
        Assert.True(toast.m_Content!.AnchoredPosition.Y > 0);
        f.Seconds(0.3);
        Assert.Empty(f.Manager.Toasts);
        Assert.False(toast.Node.ActiveSelf);
        Assert.Equal(MessageToast.RiseHeight, toast.m_Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AFourthToastTakesOverTheOldestWhichStartsAgainWithTheNewText()
    {
        using var f = new PopupFixture();
        for (int i = 1; i <= 3; i++)
        {
            f.Manager.ShowToast($"toast {i}", 2f);
            f.Seconds(0.2);
        }
        var oldest = f.Manager.Toasts[0];
        // The oldest is clearly visible before it is taken over, so the alpha of 0 below can only
        // come from a restart.
        Assert.True(oldest.m_CanvasGroup!.Alpha > 0.9f);
        f.Manager.ShowToast("toast 4", 2f);
        Assert.Equal(3, f.Manager.Toasts.Count);
        Assert.Same(oldest, f.Manager.Toasts[^1]);
        Assert.Equal(("toast 4", 0f, Vector2.Zero), (oldest.Message, oldest.m_CanvasGroup.Alpha, oldest.m_Content!.AnchoredPosition));
        Assert.Equal(["toast 2", "toast 3", "toast 4"], f.Manager.Toasts.Select(t => t.Message));

        // The taken-over toast's first end never runs: it is on screen until its new message ends.
        f.Seconds(2.45); // toasts 2 and 3 (shown at 0.2 and 0.4 s for 2.6 s) have ended
        Assert.Equal(["toast 4"], f.Manager.Toasts.Select(t => t.Message));
        // Toast 4 was shown at 0.6 s and ends at 3.2 s. The clock goes from 3.05 s to 3.55 s here.
        f.Seconds(0.5);
        Assert.Empty(f.Manager.Toasts);
    }

    [Fact]
    public void AMessageIsTheTranslationOfItsKey()
    {
        using var f = new PopupFixture();
        Engine.Platform.SystemLocale.Current.OverrideLanguageCode("fr");
        f.Manager.ShowMessage(LanguageKey.k_live_full);
        Assert.Equal("Tes vies sont déjà au complet !", f.Manager.Toasts[0].Message);
        // The fade in, the default hold and the leaving time, with 0.05 s to spare.
        f.Seconds(0.3 + UIManager.DefaultToastTime + 0.35);
        Assert.Empty(f.Manager.Toasts);
    }
}

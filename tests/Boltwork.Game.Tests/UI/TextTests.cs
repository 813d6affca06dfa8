using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.UI;

public class TextTests
{
    [Fact]
    public void ALinkOpensItsPageAndAClickBesideTheLinksDoesNothing()
    {
        using var f = new PopupFixture();
        var text = PopupArt.Text("Notice", f.Manager.Node, new Vector2(900, 300), Vector2.Zero, 60, PopupArt.Slate);
        text.RaycastTarget = true;
        text.Text = "Read <link=\"terms\">the terms</link> and <link=\"privacy_policy\">the policy</link> now";
        var link = text.Node.AddComponent<LoadLink>();
        Assert.Same(text, link.PrivacyText);
        f.Host.Step();

        f.Host.Tap(f.PointOf(text, 0.02f, 0.5f)); // on "Read"
        Assert.Empty(WebViewStandin.Current.Opened);
        // Links are numbered in the order they stand in the text: 0 is the terms and 1 the policy.
        // Asking for their points spares the test from knowing the layout.
        Assert.True(text.TryGetLinkScreenPoint(0, out var terms, f.Camera));
        Assert.True(text.TryGetLinkScreenPoint(1, out var policy, f.Camera));
        f.Host.Tap(terms);
        f.Host.Tap(policy);
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
    }

    [Fact]
    public void EnabledTextsTakeTheFontSetAndTheTextsOfTheLanguageLive()
    {
        using var f = new PopupFixture();
        // The language is set before the controller is first taken here, so the texts start out in
        // German, which uses font set 0.
        SystemLocale.Current.OverrideLanguageCode("de");
        var controller = LanguageController.Instance;
        var sets = Enumerable.Range(0, I2Font.FontSetCount).Select(LanguageFonts.Current.GetFont).ToArray();
        var text = PopupArt.Text("Title", f.Manager.Node, new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate, bold: true);
        var fonts = text.Node.GetComponent<I2Font>()!;
        Assert.Equal(sets, fonts.m_Fonts);
        // The outline width of a set's material is made equal to its index. OutlineWidth then
        // tells which material is in use: 2 for Russian, for example.
        for (int i = 0; i < sets.Length; i++) fonts.m_FontMaterials[i] = new FontMaterial(i, Color.Black);
        var other = PopupArt.Text("Body", f.Manager.Node, new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate);
        var hidden = PopupArt.Text("Hidden", f.Manager.Node, new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate);
        hidden.Node.SetActive(false);
        PopupArt.Localised(text, "k_setting");
        // The materials were replaced after the text had been enabled, so the font is applied
        // again by hand.
        fonts.UpdateFont();
        Assert.Equal(("Einstellungen", sets[0]), (text.Text, text.Font));

        foreach (var (language, set, settings) in new[]
        {
            (LanguageType.Russian, 2, "Настройки"), (LanguageType.Japanese, 1, "設定"), (LanguageType.Thai, 3, "การตั้งค่า"),
            (LanguageType.ChineseTraditional, 2, "設定"), (LanguageType.Korean, 1, "설정"),
        })
        {
            controller.SwitchLanguage(language);
            Assert.Equal((settings, sets[set], (float)set), (text.Text, text.Font, text.OutlineWidth));
            Assert.Same(sets[set].Bold, text.BoldFont); // the title is drawn in the set's bold weight
            Assert.Same(sets[set], other.Font);
            Assert.Same(sets[0], hidden.Font); // a disabled text does not follow
        }
        // Korean was the last language and uses set 1, so the text catches up on being enabled,
        // having kept set 0 through all the switches.
        hidden.Node.SetActive(true);
        Assert.Same(sets[1], hidden.Font);
    }
}

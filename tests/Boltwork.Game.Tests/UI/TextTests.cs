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
        SystemLocale.Current.OverrideLanguageCode("de");
        var controller = LanguageController.Instance;
        var text = PopupArt.Text("Title", f.Manager.Node, new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate);
        var fonts = text.Node.GetComponent<I2Font>()!;
        var sets = Enumerable.Range(0, I2Font.FontSetCount).Select(_ => new Font(BuiltinFonts.Sans!)).ToArray();
        for (int i = 0; i < sets.Length; i++)
        {
            fonts.m_Fonts[i] = sets[i];
            fonts.m_FontMaterials[i] = new FontMaterial(i, Color.Black);
        }
        var hidden = PopupArt.Text("Hidden", f.Manager.Node, new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate);
        var hiddenFont = hidden.Font;
        hidden.Node.SetActive(false);
        hidden.Node.GetComponent<I2Font>()!.m_Fonts[2] = sets[2];
        PopupArt.Localised(text, "k_setting");
        fonts.UpdateFont();
        Assert.Equal(("Einstellungen", sets[0]), (text.Text, text.Font));

        controller.SwitchLanguage(LanguageType.Russian);
        Assert.Equal(("Настройки", sets[2], 2f), (text.Text, text.Font, text.OutlineWidth));
        Assert.Same(hiddenFont, hidden.Font); // a disabled text does not follow

        controller.SwitchLanguage(LanguageType.ChineseTraditional); // played in English: no shipped font draws it
        Assert.Equal(("Settings", sets[0]), (text.Text, text.Font));
    }
}

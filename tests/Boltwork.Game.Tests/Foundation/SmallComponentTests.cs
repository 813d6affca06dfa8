/*
 * Exercises small game components and platform helpers on a HeadlessHost, which each test opens
 * before it touches them. The particle tests build a node tree, call Init and Play, and step the
 * host's clock to see when the effect hides. The mail tests first install settings with
 * VrinsoftSettings.Use, then call NativeUtil and read what reached AddressOpener.Recorder, the log
 * or the application's quit flag.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game.Tests.Foundation;

public class SmallComponentTests
{
    /// <summary>
    /// A's uneven scale of 2, 3, 4 shows whether each axis is multiplied by itself; B is the plain
    /// unit case.
    /// </summary>
    private static ParticlePlayer Player(out Node effect, out Node a, out Node b)
    {
        var root = new Node("Fx");
        effect = new Node("Effect", root);
        a = new Node("A", effect) { LocalScale = new Vector3(2, 3, 4) };
        b = new Node("B", effect) { LocalScale = new Vector3(1, 1, 1) };
        var player = root.AddComponent<ParticlePlayer>();
        player.m_ParticleObj = effect;
        player.m_ScaleTrans = [a, b];
        return player;
    }

    [Fact]
    public void BaseScalesAreRecordedOnceSoScalesNeverCompound()
    {
        using var host = new HeadlessHost();
        var player = Player(out var effect, out var a, out var b);
        player.Init(2f);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(new Vector3(4, 6, 8), a.LocalScale);
        // With two arguments the first is the play time and the second the scale. Half of the
        // recorded 2, 3, 4 is 1, 1.5, 2; working from the current 4, 6, 8 would give 2, 3, 4
        // instead.
        player.Init(1.5f, 0.5f);
        Assert.Equal(new Vector3(1, 1.5f, 2), a.LocalScale);
        Assert.Equal(new Vector3(0.5f), b.LocalScale);
        Assert.Equal(1.5f, player.m_PlayTime);
    }

    [Fact]
    public void PlayShowsTheEffectForItsPlayTime()
    {
        using var host = new HeadlessHost();
        var player = Player(out var effect, out _, out _);
        player.Init(1f, 1f);
        player.Play();
        Assert.True(effect.ActiveSelf);
        host.StepSeconds(0.5, 0.1f);
        player.Play();                     // again, half way through
        // The steps add up to 1.05 s since the first Play but only 0.55 s since the second, so a
        // restarted delay would still show the effect here.
        host.StepSeconds(0.55, 0.1f);
        Assert.False(effect.ActiveSelf);   // the first delay ended it

        // A play time that is not positive must never show the effect, even for one frame. NaN
        // needs its own case because it compares false with every number, so a guard of the form
        // "time <= 0" would let it through.
        foreach (float time in new[] { 0f, -1f, float.NaN })
        {
            player.Init(time, 1f);
            player.Play();
            Assert.False(effect.ActiveSelf);
        }
    }

    [Fact]
    public void EffectMaterialsGoInTheirSixPatterns()
    {
        using var host = new HeadlessHost();
        var root = new Node("Effect");
        var effect = root.AddComponent<EffectMaterial>();
        var square = new Material(Shader.Unlit, "square");
        var trail = new Material(Shader.Unlit, "trail");
        ParticleEmitter Emitter() => new Node("P", root).AddComponent<ParticleEmitter>();
        var image = new Node("I", root).AddComponent<UIImage>();
        // The order matters: each list is paired by index with a row of the expected materials
        // below.
        var lists = new[] { effect.m_SquareParticles, effect.m_TrailParticles, effect.m_SquareTrailParticles, effect.m_TrailSquareParticles, effect.m_OnlyTrailParticles };
        var emitters = lists.Select(l => { var e = Emitter(); l!.Add(e); return e; }).ToArray();
        // This emitter sits under the same root but in no list, so Init must go by the lists and
        // not by the node tree.
        var untouched = Emitter();
        untouched.SharedMaterials = [trail];

        // All lists empty (or missing): nothing changes.
        var empty = new Node("Empty").AddComponent<EffectMaterial>();
        // One list is null and the others are as the component made them, so Init has to accept
        // both without throwing.
        empty.m_TrailParticles = null;
        empty.Init(square, trail);

        effect.m_SquareImages!.Add(image);
        effect.Init(square, trail);
        Assert.Same(square, image.Material);
        // The order inside a row counts too: the square-trail list gets square first, the
        // trail-square list gets trail first, and the trail-only list gets trail twice.
        Material[][] expected = [[square], [trail], [square, trail], [trail, square], [trail, trail]];
        for (int i = 0; i < emitters.Length; i++) Assert.Equal(expected[i], emitters[i].SharedMaterials);
        Assert.Equal([trail], untouched.SharedMaterials);
    }

    [Fact]
    public void TheTranslationMailIsEscapedSoNoNameCutsIt()
    {
        using var host = new HeadlessHost();
        // In a raw mailto address "&" would start a new field, "#" a fragment and "%" an escape,
        // so this name breaks the mail unless it is escaped.
        VrinsoftSettings.Use(new VrinsoftSettings { FeedbackEmail = "help@boltwork.example", ProductName = "Bolt & Nut #1 100%", ApplicationVersion = "3.1.0" });
        // One language code feeds two body lines: "BR" becomes the country and "pt" the language
        // name.
        SystemLocale.Current.OverrideLanguageCode("pt-BR");
        NativeUtil.SendTranslateEmail();
        var mail = Assert.Single(AddressOpener.Recorder!.Opened);
        Assert.Equal("mailto", mail.Scheme);
        Assert.Equal("help@boltwork.example", Uri.UnescapeDataString(mail.AbsoluteUri["mailto:".Length..mail.AbsoluteUri.IndexOf('?')]));
        var query = mail.AbsoluteUri[(mail.AbsoluteUri.IndexOf('?') + 1)..].Split('&');
        // Exactly two parts, subject and body, proves that the "&" in the product name was escaped
        // before the query was put together.
        Assert.Equal(2, query.Length);
        Assert.Equal("[Translation] Bolt & Nut #1 100% Volunteer activity ", Uri.UnescapeDataString(query[0]["subject=".Length..]));
        var body = Uri.UnescapeDataString(query[1]["body=".Length..]).Split('\n');
        Assert.Equal(["", "", "", "----------------------", "Version: 3.1.0", "Country: BR", "Language: Portuguese"], body[..7]);
        // Device and system texts depend on the machine running the test, so only their labels are
        // compared.
        Assert.StartsWith("Device: ", body[7]);
        Assert.StartsWith("OS: ", body[8]);
        Assert.Equal("Screen: 1080 x 1920", body[9]);
        Assert.DoesNotContain(body, l => l.StartsWith("ID: "));
        Assert.DoesNotContain(" ", mail.AbsoluteUri);
        Assert.DoesNotContain("\n", mail.AbsoluteUri);
    }

    [Fact]
    public void MailsAndPagesOpenThroughTheDeviceAndAnEmptyMailboxOpensNothing()
    {
        using var host = new HeadlessHost();
        VrinsoftSettings.Use(new VrinsoftSettings { FeedbackEmail = "help@boltwork.example", ProductName = "Boltwork" });
        NativeUtil.SendEmail();
        NativeUtil.SubscriptionManage();
        var opened = AddressOpener.Recorder!.Opened;
        Assert.Equal(2, opened.Count);
        // Unescaped, the subject reads "[USERFEED] Boltwork": %5B and %5D are the brackets and %20
        // is the space.
        Assert.StartsWith("mailto:help@boltwork.example?subject=%5BUSERFEED%5D%20Boltwork&body=", opened[0].AbsoluteUri);
        Assert.Equal(GameDefine.SubscriptionManageUrl, opened[1].AbsoluteUri);

        // Without a mailbox both mail calls must return without opening anything, so the count
        // stays at 2, and the translation mail leaves a log line as the only trace.
        VrinsoftSettings.Use(new VrinsoftSettings { FeedbackEmail = "", ProductName = "Boltwork" });
        NativeUtil.SendTranslateEmail();
        NativeUtil.SendEmail();
        Assert.Equal(2, opened.Count);
        Assert.True(host.Log.Contains("Translation mail: the SDK settings give no plain feedback mailbox"));

        // Exit only raises a request on the host's application, which is why the test can carry on
        // and read the flag.
        Assert.False(host.Runtime.Application.QuitRequested);
        NativeUtil.ApplicationExit();
        Assert.True(host.Runtime.Application.QuitRequested);
    }
}

using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// The "popups" scene: a tour of the popup kit on the home music, over and over. It opens and
/// closes a dialog with each show and close type, runs a queue (one entry skipped by its test,
/// two placeholders of popups not built yet), stacks four toasts, presses each kind of button,
/// opens the privacy notice and clicks both its links, and switches the music. The texts follow
/// --lang. Every step is timed, so a screenshot after N frames always shows the same moment.
/// </summary>
public static class PopupsScene
{
    public static void Build(Camera camera)
    {
        camera.BackgroundColor = Color.Hex("#CFEFFF");
        var templates = EngineRuntime.Current.Templates;
        templates.Register(ShowcaseDialog.Path, ShowcaseDialog.Build);
        templates.Register(ButtonsPanel.Path, ButtonsPanel.Build);
        LanguageController.Instance.Init();
        BuildBackdrop();
        new Node("PopupTour").AddComponent<PopupTour>();
    }

    /// <summary>Behind the popups: the home scene's sky-to-mint gradient and a caption naming the step.</summary>
    private static void BuildBackdrop()
    {
        var node = new Node("Backdrop");
        node.AddComponent<UIScaler>().MatchWidthOrHeight = ScreenAdapter.GetMatchWidthOrHeight();
        var canvas = node.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        var gradient = new PixelCanvas(4, 256);
        var sky = Color.Hex("#8FD3FF");
        var mint = Color.Hex("#D9F7E8");
        gradient.Fill(PixelCanvas.RoundedRect(-10, -10, 30, 300, 0), (_, y) => Color.Lerp(sky, mint, y / 255f), 0f);
        var atlas = new SpriteAtlas.Builder("backdrop");
        atlas.Add("sky", gradient);
        var back = new Node("Sky", node).AddComponent<UIImage>();
        PopupArt.Stretch(back.Node);
        back.Sprite = atlas.Build().Get("sky");
        back.RaycastTarget = false;
        var caption = PopupArt.Text("Caption", node, new Vector2(1000, 120), new Vector2(0, -860), 44, PopupArt.Slate, bold: true);
        caption.Text = "";
        PopupTour.Caption = caption;
    }
}

/// <summary>The scripted tour of the popups scene.</summary>
public sealed class PopupTour : Component
{
    internal static UIText? Caption;

    private static readonly (PanelShowType Show, PanelCloseType Close)[] s_Types =
    {
        (PanelShowType.Largen, PanelCloseType.Largen),
        (PanelShowType.InOutBack, PanelCloseType.InOutBack),
        (PanelShowType.Spread, PanelCloseType.Spread),
        (PanelShowType.Fade, PanelCloseType.Fade),
        (PanelShowType.FastPop, PanelCloseType.Special),
        (PanelShowType.BottomMove, PanelCloseType.BottomMove),
        (PanelShowType.LeftMove, PanelCloseType.LeftMove),
        (PanelShowType.None, PanelCloseType.None),
    };

    protected override void Start()
    {
        var audio = AudioManager.Instance;
        audio.SwitchBGM(GameScene.Home);
        audio.PlayBackgroundMusic();
        StartRoutine(Tour());
    }

    private static void Say(string text)
    {
        if (Caption != null) Caption.Text = text;
        Log.Info($"Popups scene: {text}");
    }

    private static IEnumerator Wait(float seconds) { yield return new WaitForSeconds(seconds); }

    private IEnumerator Tour()
    {
        var ui = UIManager.Instance;
        var audio = AudioManager.Instance;
        while (true)
        {
            // Show and close types.
            foreach (var (show, close) in s_Types)
            {
                Say($"Show {show}, close {close}");
                var dialog = ui.ShowUI(ShowcaseDialog.Path, false, show, close);
                yield return Wait(1.6f);
                ui.CloseUI(dialog);
                yield return Wait(1.2f);
            }

            // A queue: the second entry's test says no, so it is dropped.
            Say("Queue: Setting, (Rate skipped), Shop");
            ui.AddUI(Dialog.Setting);
            ui.AddUI(Dialog.Rate, null, () => false);
            ui.AddUI(Panel.Shop);
            ui.ShowUIBySeq();
            yield return Wait(1.5f);
            ui.CloseUI(Dialog.Setting);
            yield return Wait(1.5f);
            ui.CloseUI(Panel.Shop);
            yield return Wait(1.0f);

            // Four toasts: the fourth takes over the oldest.
            Say("Four toasts");
            var lang = LanguageController.Instance;
            LanguageKey[] messages = { LanguageKey.k_live_full, LanguageKey.k_no_ads, LanguageKey.k_restore_success, LanguageKey.k_name_tip };
            foreach (var key in messages)
            {
                ui.ShowToast(lang.GetTranslate(key), 1.2f);
                yield return Wait(0.3f);
            }
            yield return Wait(2.4f);

            // Each kind of button, pressed as a finger would.
            Say("Buttons");
            var panel = (ButtonsPanel?)ui.ShowUI(ButtonsPanel.Path, false);
            yield return Wait(0.8f);
            if (panel != null)
            {
                foreach (var button in new Component?[] { panel.m_ClaimBtn, panel.m_BuyBtn, panel.m_AnimatorBtn, panel.m_SoundSwitch, panel.m_AutoTurnSwitch, panel.m_Star })
                {
                    if (button == null) continue;
                    yield return Press(button);
                    yield return Wait(0.9f);
                }
                // Put the sound back as it was.
                if (panel.m_SoundSwitch is { isOn: false } sound) yield return Press(sound);
                yield return Wait(0.6f);
                if (panel.m_CloseBtn != null) yield return Press(panel.m_CloseBtn);
            }
            yield return Wait(1.0f);

            // The privacy notice, both links, then accepting it.
            Say("Privacy notice");
            var privacy = (PrivacyDialog?)ui.ShowUI(Dialog.Privacy, new Action(() => ui.ShowToast("Accepted", 1f)));
            yield return Wait(1.2f);
            var notice = privacy?.m_Content?.Node.GetComponentInChildren<LoadLink>()?.PrivacyText;
            if (notice != null)
            {
                for (int link = 0; link < notice.Links.Count; link++)
                {
                    if (!notice.TryGetLinkScreenPoint(link, out var at, Camera.Main)) continue;
                    Say($"Privacy notice: link \"{notice.Links[link].Id}\"");
                    yield return PressAt(at);
                    yield return Wait(0.8f);
                }
            }
            Say("Privacy notice: accept");
            if (privacy?.m_OkBtn != null) yield return Press(privacy.m_OkBtn);
            yield return Wait(1.2f);

            // Music: the game's loop, then home again.
            Say("Music: bg_music");
            audio.SwitchBGM(GameScene.Game);
            audio.PlayBackgroundMusic();
            yield return Wait(2.5f);
            Say("Music: bg_music_home");
            audio.SwitchBGM(GameScene.Home);
            audio.PlayBackgroundMusic();
            yield return Wait(1.5f);
        }
    }

    private static IEnumerator Press(Component target)
    {
        var rect = target.Node.GetComponent<UIRect>();
        if (rect == null) yield break;
        yield return PressAt(rect.ScreenPointAt(new Vector2(0.5f, 0.5f), Camera.Main));
    }

    private static IEnumerator PressAt(Vector2 at)
    {
        var input = EngineRuntime.Current.Input;
        input.Queue(new InputEvent(InputEventKind.PointerMove, at));
        input.Queue(new InputEvent(InputEventKind.PointerDown, at));
        yield return new WaitForSeconds(0.15f);
        input.Queue(new InputEvent(InputEventKind.PointerUp, at));
        yield return null;
    }
}

using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The short cover shown while an interstitial starts: it closes itself 0.7 s after opening, or
/// at once when the application pauses (the advert has taken over), and runs its action when
/// its closing has finished.
/// </summary>
public sealed class AdLoadingPanel : UIBase
{
    public const float ShowSeconds = 0.7f;

    internal Node? m_Spinner;
    private Action? m_Action;
    private Routine? m_Timer;
    private bool m_IsClosing;

    /// <summary>The first argument is the action to run once the panel has closed.</summary>
    protected override void OnShow(object?[]? param)
    {
        m_Action = param is { Length: > 0 } && param[0] is Action action ? action : null;
        m_IsClosing = false;
        StopRoutine(m_Timer);
        m_Timer = StartRoutine(CloseLater());
        m_Spinner?.StopTweens(false);
        m_Spinner?.TweenLocalRotation(new Vector3(0, 0, -360), 0.9f, RotationPath.FullTurns).WithEase(Ease.Linear).WithLoops(-1);
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        CloseOnce();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CloseOnce();
    }

    private void CloseOnce()
    {
        if (m_IsClosing) return;
        m_IsClosing = true;
        CloseSelf();
    }

    protected override void OnCloseOver()
    {
        var action = m_Action;
        m_Action = null;
        if (action != null) CallbackGuard.Invoke(this, "advert loading closed", action);
    }

    /// <summary>Registers the panel's template ("PopUI/Panel/AdLoadingPanel") in this run.</summary>
    public static void RegisterTemplate()
    {
        EngineRuntime.Current.Templates.TryRegister(UIPath.GetPath(Panel.AdLoading), BuildTemplate);
    }

    private static readonly Lazy<Sprite> s_Arc = new(() =>
    {
        var canvas = new PixelCanvas(128, 128);
        var wedge = PixelCanvas.Polygon(new[] { new Vector2(64, 64), new Vector2(64, -40), new Vector2(168, -40), new Vector2(168, 64) });
        canvas.Fill(PixelCanvas.Subtract(PixelCanvas.Ring(64, 64, 52, 14), wedge), Color.White);
        var b = new SpriteAtlas.Builder("adloading");
        b.Add("arc", canvas);
        return b.Build().Get("arc")!;
    });

    /// <summary>A dim cover over everything, taking every touch, with a turning arc in the middle.</summary>
    private static void BuildTemplate(Node root)
    {
        var panel = PopupArt.Root<AdLoadingPanel>(root, PanelShowType.None, PanelCloseType.None, UIType.Panel);
        var cover = PopupArt.Image("Cover", root, Vector2.Zero, Vector2.Zero, null);
        PopupArt.Stretch(cover.Node);
        cover.Color = new Color(0f, 0f, 0f, 0.55f);
        var spinner = PopupArt.Image("Spinner", root, new Vector2(150, 150), Vector2.Zero, s_Arc.Value);
        spinner.RaycastTarget = false;
        panel.m_Spinner = spinner.Node;
    }
}

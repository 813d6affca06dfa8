/*
 * Supplies the popup that the manager tests open, and the templates to build it from. The
 * overrides write their names to Calls in the order the manager runs them, and tests compare that
 * list. Register must run after the host exists and before a test path is opened.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.UI;

/// <summary>A popup that records what the manager asks of it.</summary>
public sealed class TestPopup : UIBase
{
    public const string PathA = "Test/Dialog/ADialog";
    public const string PathB = "Test/Dialog/BDialog";
    public const string Bare = "Test/Dialog/BareDialog";

    public readonly List<string> Calls = new();
    public object?[]? LastArgs;
    public bool ThrowOnShow;

    protected override void OnShow(object?[]? param)
    {
        LastArgs = param;
        Calls.Add("OnShow");
        // The call is recorded before the throw, so a test can see that OnShow was reached.
        if (ThrowOnShow) throw new InvalidOperationException("broken popup");
    }

    /// <summary>
    /// The sequence is null when the popup closes without an animation, and the two texts keep
    /// these cases apart.
    /// </summary>
    protected override void OnClose(TweenSequence? sequence) => Calls.Add(sequence == null ? "OnClose(none)" : "OnClose(sequence)");
    protected override void OnShowOver() => Calls.Add("OnShowOver");
    public Vector2 ContentAtCloseOver;

    protected override void OnCloseOver()
    {
        Calls.Add("OnCloseOver");
        // The position is copied here because tests read it after the popup has been destroyed. A
        // bare popup has no content and keeps the default.
        if (m_Content != null) ContentAtCloseOver = m_Content.AnchoredPosition;
    }

    /// <summary>Registers popups at the test paths: two with a 600 × 400 content, one without.</summary>
    public static void Register(PanelShowType show = PanelShowType.Largen, PanelCloseType close = PanelCloseType.Largen)
    {
        var templates = EngineRuntime.Current.Templates;
        foreach (var path in new[] { PathA, PathB })
            templates.Register(path, root =>
            {
                var popup = PopupArt.Root<TestPopup>(root, show, close, UIType.Dialog);
                // The background starts out ignoring taps. A test that wants it to close the popup
                // enables it.
                popup.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
                popup.m_Content = PopupArt.Rect("Content", root, new Vector2(600, 400));
                popup.m_Content.Node.AddComponent<UIImage>();
                if (show == PanelShowType.LeftMove || close == PanelCloseType.LeftMove)
                {
                    // Sliding panels span the screen's width: their lower-left offset is 0 at rest.
                    popup.m_Content.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
                    // The anchors stretch the content over the full width and pin it to
                    // mid-height, so offsets of -200 and 200 give 1080 × 400.
                    popup.m_Content.OffsetMin = new Vector2(0, -200);
                    popup.m_Content.OffsetMax = new Vector2(0, 200);
                }
            });
        templates.Register(Bare, root => PopupArt.Root<TestPopup>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog));
    }
}

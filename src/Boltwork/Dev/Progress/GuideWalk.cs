using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// The "guide" step of the progress walk: on the game screen, does what the running lesson shows,
/// as a player would, through the input: a tap where the hand points, a swipe under the rotate
/// hint, the taps of the play step until the level ends, the claim of a prop lesson's dialog and
/// a tap on its raised button. Each step it meets is printed; the lesson's analytics go to the
/// run's journal.
/// </summary>
internal sealed class GuideWalk
{
    public const int MaxTaps = 400;
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost m_Host;
    private readonly TextWriter m_Output;

    public GuideWalk(HeadlessHost host, TextWriter output)
    {
        m_Host = host;
        m_Output = output;
    }

    private static GuideUI? Guide => Scene.Current.FindComponent<GuideUI>(includeInactive: true);

    /// <summary>Follows the lesson of the level on screen to its end; false when there is none or it stalls.</summary>
    public bool Run()
    {
        if (!GameHandler.CheckInstance() || Guide is not { } guide)
        {
            m_Output.WriteLine("guide: no level is on screen");
            return false;
        }
        var handler = GameHandler.Instance;
        // The level started, and the popups of the start (the privacy notice's close) gone, as a player would wait.
        m_Host.StepUntil(() => handler.GameState != GameState.Ready, Frame, 60 * 10);
        m_Host.StepUntil(NoPopupClosing, Frame, 60 * 5);
        m_Host.StepFrames(2, Frame);
        if (guide.m_GuideData is not { } lesson)
        {
            m_Output.WriteLine($"guide: level {handler.GameLevel?.Level} has no lesson to follow");
            return false;
        }
        m_Output.WriteLine($"guide: the {lesson.Type} lesson of level {lesson.Level}");
        GuideStepData? last = null;
        for (int i = 0; i < 20 && guide.m_GuideData != null; i++)
        {
            var step = guide.m_StepData;
            if (step == null || step == last)
            {
                m_Host.StepFrames(30, Frame);
                if (guide.m_StepData == last && guide.m_GuideData != null)
                {
                    m_Output.WriteLine($"guide: step {last?.Index} {last?.Type} did not end");
                    return false;
                }
                continue;
            }
            last = step;
            m_Output.WriteLine($"guide: step {step.Index} {step.Type}{(step.HasMessage ? $" \"{LanguageController.Instance.GetTranslate(step.Message)}\"" : "")}");
            Do(guide, step);
            m_Host.StepFrames(5, Frame);
        }
        bool done = PlayerModule.Instance.HasGuided(lesson.Type);
        m_Output.WriteLine($"guide: the lesson is {(done ? "done" : "not done")}; state {handler.GameState}");
        return done;
    }

    // A popup on its way out is still on the screen and takes the touches it covers.
    private static bool NoPopupClosing()
    {
        if (!UIManager.CheckInstance()) return true;
        var ui = UIManager.Instance;
        return ui.Node.Children.All(c => c.GetComponent<UIBase>() is not { } popup || !c.ActiveSelf || ui.OpenPaths.Contains(popup.PanelPath));
    }

    private void Do(GuideUI guide, GuideStepData step)
    {
        switch (step.Type)
        {
            case GuideStepType.ScrewToBox:
            case GuideStepType.ScrewToHole:
                // The hand points at the asked screw; the finger goes on its head.
                var screw = GameHandler.Instance.m_LevelUI.GetScrewItem(step.Value);
                if (screw != null && HeadPoint(screw) is { } head)
                {
                    m_Host.Tap(head);
                }
                else TapWorld(guide.m_HandUI?.m_Rect?.Node.Position);
                break;
            case GuideStepType.RotateModel:
                var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.62f);
                m_Host.Drag(from, from + new Vector2(Screen.Width * 0.35f, 0f), moves: 8);
                break;
            case GuideStepType.DoubleTap:
                m_Host.StepSeconds(GuideUI.DoubleTapDelay + 0.1, Frame);
                var at = ToScreen(guide.m_DoubleTapRect?.Node.Position);
                if (at is { } p)
                {
                    m_Host.Tap(p);
                    m_Host.Tap(p);
                }
                break;
            case GuideStepType.Play:
                PlayToTheEnd();
                break;
            case GuideStepType.Dialog:
                m_Host.StepUntil(() => UIManager.Instance.GetUI<GuidePropDialog>(Dialog.GuideProp) is { m_CanvasGroup.Interactable: true }, Frame, 60 * 5);
                UIManager.Instance.GetUI<GuidePropDialog>(Dialog.GuideProp)?.OnClickCloseBtn();
                // The close, then the prop's flight onto its button.
                m_Host.StepUntil(() => guide.m_StepData != step, Frame, 60 * 5);
                break;
            case GuideStepType.PropBtn:
                m_Host.StepFrames(2, Frame);
                TapWorld(guide.m_HandUI?.m_Rect?.Node.Position);
                break;
        }
    }

    /// <summary>Taps each screw a finger reaches that the level lets go, turning the level when none is in reach, until the level ends.</summary>
    private void PlayToTheEnd()
    {
        var handler = GameHandler.Instance;
        int taps = 0;
        while (taps < MaxTaps && handler.GameState is GameState.Start or GameState.InChangeBox)
        {
            var level = handler.LevelData as BlockLevelData;
            var next = level == null ? null : handler.m_LevelUI.ScrewItems
                .Where(p => p.Value.Data is ScrewData s && s.State.IsInLayout() && level.CanClick(s) && Reaches(p.Value, p.Key))
                .Select(p => (int?)p.Key).FirstOrDefault();
            if (next is { } index && HeadPoint(handler.m_LevelUI.ScrewItems[index]) is { } at)
            {
                m_Host.Tap(at);
                taps++;
            }
            else if (handler.GameState == GameState.Start && handler.m_LevelUI.ScrewItems.Values.All(i => !i.Ani.IsOnTheWay()))
            {
                var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.62f);
                m_Host.Drag(from, from + new Vector2(Screen.Width * 0.3f, 0f), moves: 8);
            }
            m_Host.StepFrames(6, Frame);
        }
        m_Host.StepSeconds(2, Frame);
        m_Output.WriteLine($"guide: {taps} taps, the level ends {handler.GameState}");
    }

    // The middle of the head's tap box on the screen, when the camera sees it.
    private static Vector2? HeadPoint(IScrewItem item)
    {
        if (item is not Component || Camera.Main is not { } camera) return null;
        var p = camera.WorldToScreenPoint(item.GetHeadPos());
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    // Whether a touch at the screw's head meets that screw first.
    private static bool Reaches(IScrewItem item, int index)
    {
        if (HeadPoint(item) is not { } at || Camera.Main is not { } camera) return false;
        var handler = GameHandler.Instance;
        if (!PhysicsScene.Current.ScreenPointRaycast(camera, at, GameHandler.RayLength, handler.TypeHandler?.GetTouchLayerMask() ?? 0, out var hit)) return false;
        return hit.Node?.GetComponentInParent<ScrewItem>()?.Data?.Index == index;
    }

    private static Vector2? ToScreen(Vector3? world)
    {
        if (world is not { } w || Camera.Main is not { } camera) return null;
        var p = camera.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    private void TapWorld(Vector3? world)
    {
        if (ToScreen(world) is { } at) m_Host.Tap(at);
        else m_Output.WriteLine("guide: the hand is nowhere to tap");
    }
}

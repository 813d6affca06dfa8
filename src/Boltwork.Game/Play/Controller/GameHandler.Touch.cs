using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

// The gestures, turned into touches on the view and turns of the root.
public sealed partial class GameHandler
{
    /// <summary>The tap ray's reach in world units.</summary>
    public const float RayLength = 200f;

    /// <summary>A press while the level runs with a hole free: the ray onto the view's layers, and the view picks what it hit.</summary>
    private void OnTouchDown(Vector2 screenPoint)
    {
        if (!CanTouchLevel()) return;
        TouchRay(screenPoint, m_TypeHandler.GetTouchLayerMask());
    }

    /// <summary>The same ray on other layers and without the state test: the block view looks through a board with it.</summary>
    public void TouchBoardBack(Vector2 screenPoint, int layerMask)
    {
        if (m_TypeHandler == null) return;
        TouchRay(screenPoint, layerMask);
    }

    private void TouchRay(Vector2 screenPoint, int layerMask)
    {
        if (!PhysicsScene.Current.ScreenPointRaycast(m_Camera, screenPoint, RayLength, layerMask, out var hit) || hit.Node is not { } node) return;
        m_TouchPos = hit.Point;
        m_TypeHandler!.OnTouchDown(node, screenPoint);
    }

    /// <summary>Whether the ray through a world point's place on the screen meets a piece of the level.</summary>
    public bool CheckHasItem(Vector3 worldPoint)
    {
        if (m_TypeHandler == null) return false;
        var screen = ScreenAdapter.WorldToScreenPos(worldPoint);
        return PhysicsScene.Current.ScreenPointRaycast(m_Camera, new Vector2(screen.X, screen.Y), RayLength, m_TypeHandler.GetTouchLayerMask(), out _);
    }

    /// <summary>The touch hit a piece: it never counts as a fast tap, and the count starts again.</summary>
    public void TouchItem()
    {
        m_FastClickNum = 0;
        m_InputGesture.DoFastClick_Item();
    }

    private void OnTouchUp()
    {
        if (m_TypeHandler == null) return;
        m_TypeHandler.OnTouchUp();
        GuideRotateOver();
    }

    private void OnTouchClick()
    {
        if (CanTouchLevel()) m_TypeHandler.OnTouchClick();
    }

    /// <summary>Presses and taps reach the level's view only while <see cref="CanTouch"/> holds.</summary>
    [MemberNotNullWhen(true, nameof(m_TypeHandler))]
    private bool CanTouchLevel() => m_TypeHandler != null && CanTouch();

    /// <summary>A drag step: the root turns about the world's up axis by −x degrees, then about its right axis by y.</summary>
    private void OnRotate(Vector2 v)
    {
        m_Root.StopTweens(complete: false);
        m_Root.Rotate(Vector3.UnitY, -v.X, Space.World);
        m_Root.Rotate(Vector3.UnitX, v.Y, Space.World);
        GuideRotate(v);
    }

    private void OnFastClick(int count)
    {
        if (m_IsInGuide && m_HasDoubleTap < 0) return;
        if (count < 2)
        {
            GuideDoubleTap(false);
            return;
        }
        GuideDoubleTap(true);
        EventManager.Instance.TriggerEvent(EventName.DoubleClickView);
    }

    private void OnViewScaleChange(float change) => EventManager.Instance.TriggerEvent(EventName.UpdateViewValue, change);

    private void ViewSliderChange(EventInfo info)
    {
        if (info.Value is float fieldOfView && float.IsFinite(fieldOfView)) m_Camera.FieldOfView = fieldOfView;
    }

    /// <summary>The root turns back to its resting angle.</summary>
    private void ClickLocateBtn(EventInfo info)
    {
        m_Root.StopTweens(complete: false);
        m_Root.TweenLocalRotation(Rotation.Euler(m_DefaultRootAngle), LocateTime);
    }
}

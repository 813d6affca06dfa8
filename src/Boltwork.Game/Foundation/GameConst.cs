using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>The play and layout tuning shared across the game, and the quantities derived from it.</summary>
public static partial class GameConst
{
    // ---- counts and indices ----
    public const int BlockSide = 2;
    public const int BlockScrewMaxNum = 3;
    /// <summary>Screws one box holds.</summary>
    public const int BoxScrewNum = 3;
    /// <summary>Boxes open at the start of a level.</summary>
    public const int DefaultBoxNum = 2;
    /// <summary>Boxes in all.</summary>
    public const int MaxBoxNum = 4;
    /// <summary>Spare holes at the start of a level.</summary>
    public const int DefaultHoleNum = 5;
    /// <summary>Spare holes at most (with the drill).</summary>
    public const int MaxHoleNum = 8;
    /// <summary>No screw.</summary>
    public const int DefaultScrewIndex = -1;
    /// <summary>No colour.</summary>
    public const int DefaultColorIndex = -1;
    /// <summary>The colour mark of a locked box.</summary>
    public const int VideoColorIndex = -2;
    /// <summary>The screw colours the game draws: a level's colours are 0 to 11.</summary>
    public const int ColorNum = 12;
    public const PhysicalState DefaultPhysicalState = PhysicalState.None;
    public const bool DefaultIsSpinModel = true;
    public const int GuideBroom_ScrewNum = 4;

    // ---- unlock levels (compared with the current level) ----
    public const int Prop_Drill_UnlockLevel = 1;
    public const int Prop_Broom_UnlockLevel = 3;
    public const int Prop_Hammer_UnlockLevel = 6;
    public const int CompleteMultiple_UnlockLevel = 7;
    public const int Prop_Magnet_UnlockLevel = 8;
    public const int Home_UnlockLevel = 11;
    public const int DailySignin_UnlockLevel = 11;
    public const int UserAvatar_UnlockLevel = 11;
    public const int WeeklyQuest_UnlockLevel = 12;

    // ---- camera and touch (degrees, seconds) ----
    public const float FieldOfView_Default = 61.92f;
    public const float FieldOfView_Min = 46.32f;
    public const float FieldOfView_Max = 70.32f;
    /// <summary>Minimum plus maximum: the slider runs the other way from the field of view.</summary>
    public const float FieldOfView_Total = 116.64f;
    public static readonly Vector3 CameraPos = new(0f, 5f, -20f);
    public static readonly Vector3 CameraRot = new(14.03624f, 0f, 0f);
    public const float DragMinDistance = 15f;
    public const float DragMovePower = 0.01f;
    public const float DualScaleRatio = 0.07f;
    public const float ScrollWhellSpeed = 80f;
    public const float FlipPageSpeed = 800f;
    public const float AutoTurnTime = 3f;
    public const float AutoTurnSpeed = 10f;
    public static readonly float StopThreshold = 250f;
    public static readonly float DragThreshold = 500f;
    public static readonly float StopLerpValue = 0.12f;
    public static readonly float DragLerpValue = 0.06f;
    public static readonly float StopTurnPower = 0.25f;
    public static readonly float DragTurnPower = 0.45f;
    public static readonly float MaxDragSpeed = 850f;
    public static readonly float FastClick_ClickTime = 0.3f;
    public static readonly float FastClick_ClickInterval = 0.4f;
    public static readonly float FastClick_RatioLine = 0.6f;
    public static readonly float FastClick_BigRatio = 0.75f;
    public static readonly float FastClick_SmallRatio = 0.4f;
    public static readonly float FastClick_AniTime = 0.2f;
    public static readonly bool HasDoubleClick = false;

    // ---- screw animation (world units, degrees, seconds) ----
    public const float ScrewTurnOutHeight = 1.2f;
    public const float ScrewTurnOutAngle = -480f;
    public const float ScrewTurnOutTime = 0.4f;
    public const float ScrewOutWaitTime = 0.03f;
    public const float ScrewMoveTime_LayoutToHole = 0.3f;
    public const float ScrewMoveTime_LayoutToBox = 0.33f;
    public const float ScrewMoveTime_LayoutToTemporary = 0.25f;
    public const float ScrewMoveTime_HoleToTemporary = 0.25f;
    public const float ScrewMoveTime_HoleToBox = 0.2f;
    public const float ScrewMoveTime_TemporaryToBox = 0.2f;
    public const float ScrewShowHeight_Block = 0.65f;
    public const float ScrewShowHeight_Model = 0.5f;
    public const float ScrewShowAngle = 15f;
    public const float ScrewInWaitTime = 0.03f;
    public const float ScrewTurnInAngle = -240f;
    public const float ScrewTurnInTime = 0.3f;
    public const float ScrewTurnAngleTime = 0.15f;
    public const float NewHoleShowTime = 0.6f;
    public const float HammerTriggerTime = 0.65f;

    // ---- prop animation: move time, then how long the effect remains (seconds) ----
    public const float DrillMoveTime = 0.3833333f;
    public const float DrillRemainTime = 1.0f;
    public const float MagnetMoveTime = 0.6166667f;
    public const float MagnetRemainTime = 1.55f;
    public const float BroomMoveTime = 0.6666667f;
    public const float BroomRemainTime = 1.1f;
    public const float HammerMoveTime = 0.5666667f;
    public const float HammerRemainTime = 1.2f;

    // ---- scales and model screw detection ----
    public const float ScrewDefaultScale = 12f;
    public const float ScrewMoveScale = 96f;
    public const float ScrewHoleScale = 85f;
    public const float ScrewBoxScale = 94f;
    public const float ModelDefaultScale = 15f;
    public const float ModelScrew_Detection_Side = 0.6f;
    public const float ModelScrew_Detection_Screw = 0.4f;
    public const float ModelScrew_Detection_Radius = 0.3f;
    public const float ModelScrew_Detection_Distance = 0.4f;

    // ---- layout (UI reference units) and the level path ----
    public const float BottomPosY_HasBanner = 193.5f;
    public const float BottomPosY_NoBanner = 75.5f;
    public const float BottomHeight = 225f;
    public const float TopHeight = 555f;
    /// <summary>In frames.</summary>
    public const int EnterAniDelayFrame = 45;
    public static readonly bool HasHomeHorizontalScroll = false;
    public const int StageLevelCount = 5;
    public const int PreviewStageCount = 5;
    public const int PreviewLevelCount = 25;
    public const int GroupPreviewCount = 1;
    public const int GroupLevelCount = 25;

    // ---- other values ----
    /// <summary>A material whose name ends in this has a touched twin named with <see cref="TouchAlpha"/>.</summary>
    public const string OriginAlpha = "_alpha";
    public const string TouchAlpha = "_Alpha";
    /// <summary>White with no opacity: a colour that shows nothing.</summary>
    public static readonly Color HideColor = new(1f, 1f, 1f, 0f);
    /// <summary>The stocked props, in this order (the extra box is not stocked).</summary>
    public static readonly IReadOnlyList<PropType> PropTypeList = new[] { PropType.Drill, PropType.Broom, PropType.Hammer, PropType.Magnet };
    public static readonly DateTime DefaultInitTime = new(2000, 1, 1, 0, 0, 0);

    // ---- derived quantities ----

    /// <summary>The drag smoothing for this frame's distance, over this frame's time.</summary>
    public static float GetLerpValue(float distance, out float turnPower) => GetLerpValue(distance, Time.DeltaTime, out turnPower);

    /// <summary>
    /// The smoothing of a drag from the distance moved this frame: slow drags turn gently and
    /// follow closely, fast ones turn harder and follow loosely, blended in between.
    /// A frame of no time measures no speed and counts as a stop.
    /// </summary>
    public static float GetLerpValue(float distance, float deltaTime, out float turnPower)
    {
        float speed = deltaTime > 0f ? distance / deltaTime : 0f;
        if (speed <= StopThreshold)
        {
            turnPower = StopTurnPower;
            return StopLerpValue;
        }
        if (speed >= DragThreshold)
        {
            turnPower = DragTurnPower;
            return DragLerpValue;
        }
        float t = Math.Clamp((speed - StopThreshold) / (DragThreshold - StopThreshold), 0f, 1f);
        turnPower = StopTurnPower + (DragTurnPower - StopTurnPower) * t;
        return StopLerpValue + (DragLerpValue - StopLerpValue) * t;
    }

    /// <summary>Spin becomes Yes for a part that must not swing; every other state is kept.</summary>
    public static PhysicalState GetPhysicalState(PhysicalState physicalState, bool isSpin)
        => physicalState == PhysicalState.Spin && !isSpin ? PhysicalState.Yes : physicalState;

    public static float GetSliderValue(float fieldOfView) => FieldOfView_Total - fieldOfView;

    public static float GetFieldOfView(float sliderValue) => FieldOfView_Total - sliderValue;

    /// <summary>The prop's move time, with the time its effect remains; 0 and 0 for the extra box.</summary>
    public static float GetUsePropTime(PropType propType, out float remainTime)
    {
        (float move, remainTime) = propType switch
        {
            PropType.Drill => (DrillMoveTime, DrillRemainTime),
            PropType.Magnet => (MagnetMoveTime, MagnetRemainTime),
            PropType.Broom => (BroomMoveTime, BroomRemainTime),
            PropType.Hammer => (HammerMoveTime, HammerRemainTime),
            _ => (0f, 0f),
        };
        return move;
    }

    public static float GetScrewHoleScale(bool isBox) => isBox ? ScrewBoxScale : ScrewHoleScale;

    public static float GetBottomPosY(bool isNoAds) => isNoAds ? BottomPosY_NoBanner : BottomPosY_HasBanner;

    /// <summary>
    /// The heights kept free below (x) and above (y) the level view: the safe-area insets plus the
    /// bottom bar (and the banner, unless adverts are removed) and the top bar.
    /// </summary>
    public static Vector2 GetBottomTop(bool isNoAds)
    {
        var insets = ScreenAdapter.GetBottomTop();
        return new Vector2(insets.X + GetBottomPosY(isNoAds) + BottomHeight, insets.Y + TopHeight);
    }
}

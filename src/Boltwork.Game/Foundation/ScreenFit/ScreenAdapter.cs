using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// How the real screen maps onto the 1080 × 1920 reference: a screen narrower than 9:16 keeps
/// the reference width and grows in height; any other keeps the reference height and grows in
/// width. Computed once per run by <see cref="Init"/> from the screen given to <see cref="SetScreen"/>
/// (the reference screen with a full safe area when none was given). Results are in UI units.
/// </summary>
public partial class ScreenAdapter
{
    /// <summary>A screen in pixels, with its safe area (origin bottom-left, y up).</summary>
    public readonly record struct ScreenMetrics(float Width, float Height, float SafeX, float SafeY, float SafeWidth, float SafeHeight)
    {
        public static ScreenMetrics Full(float width, float height) => new(width, height, 0f, 0f, width, height);
    }

    /// <summary>The state of one run (per context, so tests start clean).</summary>
    private sealed class AdapterState
    {
        /// <summary>The screen the next <see cref="Init"/> reads.</summary>
        public ScreenMetrics Given = ScreenMetrics.Full(GameDefine.ScreenUIWidth, GameDefine.ScreenUIHeight);
        /// <summary>The screen <see cref="Init"/> read; every result of the run is of this one.</summary>
        public ScreenMetrics Screen = ScreenMetrics.Full(GameDefine.ScreenUIWidth, GameDefine.ScreenUIHeight);
        public bool IsInit;
        public int MatchWidthOrHeight;
        public Vector2 UISize;
        public Vector2 UISafeSize;
        public float UIRatio;
        public float UIRatio1;
    }

    private static AdapterState State => EngineContext.Current.GetService<AdapterState>();

    public static bool IsInit => State.IsInit;
    public static int MatchWidthOrHeight => State.MatchWidthOrHeight;
    public static Vector2 UISize => State.UISize;
    public static Vector2 UISafeSize => State.UISafeSize;
    public static float UIRatio => State.UIRatio;
    public static float UIRatio1 => State.UIRatio1;

    /// <summary>
    /// The screen that <see cref="Init"/> reads. Refused (with a warning) when a side is not
    /// positive or the safe area does not fit; a screen given after <see cref="Init"/> is not read in this run.
    /// </summary>
    public static bool SetScreen(ScreenMetrics screen)
    {
        bool fits = screen.Width > 0 && screen.Height > 0 && screen.SafeHeight >= 0 && screen.SafeWidth >= 0
                    && screen.SafeY >= 0 && screen.SafeY + screen.SafeHeight <= screen.Height;
        if (!fits)
        {
            Log.Warning($"ScreenAdapter: screen {screen} refused; kept {State.Given}");
            return false;
        }
        State.Given = screen;
        return true;
    }

    public static void Init()
    {
        var state = State;
        if (state.IsInit) return;
        state.IsInit = true;
        state.Screen = state.Given;
        var (w, h) = (state.Screen.Width, state.Screen.Height);
        if (w / h < 0.5625f)
        {
            state.MatchWidthOrHeight = 0;
            state.UISize = new Vector2(GameDefine.ScreenUIWidth, h * GameDefine.ScreenUIWidth / w);
        }
        else
        {
            state.MatchWidthOrHeight = 1;
            state.UISize = new Vector2(w * GameDefine.ScreenUIHeight / h, GameDefine.ScreenUIHeight);
        }
        state.UISafeSize = new Vector2(state.UISize.X, state.Screen.SafeHeight / h * state.UISize.Y);
        state.UIRatio = state.UISize.Y / 10f;
        state.UIRatio1 = state.UISize.Y / GameDefine.ScreenUIHeight;
    }

    public static int GetMatchWidthOrHeight() { Init(); return State.MatchWidthOrHeight; }

    public static Vector2 GetUISize() { Init(); return State.UISize; }

    public static Vector2 GetUISafeSize() { Init(); return State.UISafeSize; }

    public static float GetUIRatio1() { Init(); return State.UIRatio1; }

    /// <summary>The safe-area insets in UI units: x the bottom one, y the top one.</summary>
    public static Vector2 GetBottomTop()
    {
        Init();
        var state = State;
        var s = state.Screen;
        float scale = state.UISize.Y / s.Height;
        return new Vector2(s.SafeY * scale, (s.Height - s.SafeY - s.SafeHeight) * scale);
    }

    /// <summary>A screen point in pixels, in UI units.</summary>
    public static Vector2 ScreenToUIPos(Vector2 screenPos)
    {
        var state = State;
        return screenPos * (state.UISize.Y / state.Screen.Height);
    }
}

using Boltwork.Engine;
using Boltwork.Engine.Haptics;

namespace Boltwork.Game;

/// <summary>
/// The game's haptic feedback: named presets and a clamped level over the haptics device. Every
/// request obeys the vibration setting, and a failing device is contained: haptics never break a tap.
/// </summary>
public static class VibrateUtil
{
    /// <summary>Readies the haptic engine (start-up calls it once).</summary>
    public static void OnInit()
    {
        try
        {
            HapticsDevice.Current.Prepare();
        }
        catch (Exception e)
        {
            Log.Warning($"Haptics: preparing failed: {e.Message}");
        }
    }

    /// <summary>Plays the haptic of that kind while vibration is on; a device failure is ignored.</summary>
    public static void VibrateByType(HapticKind kind)
    {
        if (!StatusManager.VibrateState) return;
        try
        {
            HapticsDevice.Current.Play(kind);
        }
        catch (Exception e)
        {
            // The device's failure must not reach the tap that asked for it.
            Log.Warning($"Haptics: {kind} failed: {e.Message}");
        }
    }

    public static void VibrateByType(int kind) => VibrateByType((HapticKind)Math.Clamp(kind, 0, 6));

    /// <summary>A screw tapped out: light impact.</summary>
    public static void ClickShowScrew() => VibrateByType(HapticKind.LightImpact);

    /// <summary>The success pattern.</summary>
    public static void ClickHideScrew() => VibrateByType(HapticKind.Success);

    /// <summary>A full box: medium impact.</summary>
    public static void BoxFull() => VibrateByType(HapticKind.MediumImpact);

    /// <summary>The drill: the warning pattern.</summary>
    public static void Drill() => VibrateByType(HapticKind.Warning);

    /// <summary>The kind numbered <paramref name="level"/>, held to 0..6.</summary>
    public static void Vibrate(int level) => VibrateByType((HapticKind)Math.Clamp(level, 0, 6));

    /// <summary>
    /// The kind for a strength: by its absolute value, up to 0.2 selection, to 0.4 light, to 0.6
    /// medium, to 0.8 heavy; 0, anything stronger and anything not a number give failure.
    /// </summary>
    public static HapticKind GetFromValue(float value)
    {
        float a = MathF.Abs(value);
        if (a > 0f && a <= 0.2f) return HapticKind.Selection;
        if (a > 0.2f && a <= 0.4f) return HapticKind.LightImpact;
        if (a > 0.4f && a <= 0.6f) return HapticKind.MediumImpact;
        if (a > 0.6f && a <= 0.8f) return HapticKind.HeavyImpact;
        return HapticKind.Failure;
    }
}

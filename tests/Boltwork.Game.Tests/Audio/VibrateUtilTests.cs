/*
 * Checks how vibration levels, strengths and named presets turn into haptic kinds, and that the
 * vibration setting and a failing device are respected. Tests that vibrate make a headless host
 * and read the kinds back from HapticsDevice.Recorder or the failures from the host's log; the
 * strength mapping is a plain function and needs no host.
 */
using Boltwork.Engine.Haptics;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Audio;

public class VibrateUtilTests
{
    /// <summary>
    /// Throws a different message from each call, so the log shows which of the two failed.
    /// </summary>
    private sealed class BrokenHaptics : IHapticsBackend
    {
        public void Prepare() => throw new InvalidOperationException("no engine");
        public void Play(HapticKind kind) => throw new InvalidOperationException("motor stalled");
    }

    /// <summary>
    /// Levels are clamped to 0 to 6 before the kind is chosen: -3 gives the same kind as 0, and 9
    /// the same as 6.
    /// </summary>
    [Theory]
    [InlineData(-3, HapticKind.Selection)]
    [InlineData(0, HapticKind.Selection)]
    [InlineData(4, HapticKind.LightImpact)]
    [InlineData(6, HapticKind.HeavyImpact)]
    [InlineData(9, HapticKind.HeavyImpact)]
    public void VibrateHoldsTheLevelToTheSevenKinds(int level, HapticKind expected)
    {
        using var host = new HeadlessHost();
        VibrateUtil.Vibrate(level);
        Assert.Equal([expected], HapticsDevice.Recorder!.Played);
    }

    /// <summary>
    /// The sign is dropped, so -0.3 falls in the same band as 0.4. Zero, 0.9 and NaN lie outside
    /// the bands and give Failure.
    /// </summary>
    [Theory]
    [InlineData(0f, HapticKind.Failure)]
    [InlineData(0.1f, HapticKind.Selection)]
    [InlineData(0.2f, HapticKind.Selection)]
    [InlineData(-0.3f, HapticKind.LightImpact)]
    [InlineData(0.4f, HapticKind.LightImpact)]
    [InlineData(0.5f, HapticKind.MediumImpact)]
    [InlineData(-0.7f, HapticKind.HeavyImpact)]
    [InlineData(0.8f, HapticKind.HeavyImpact)]
    [InlineData(0.9f, HapticKind.Failure)]
    [InlineData(float.NaN, HapticKind.Failure)]
    public void StrengthsMapToKindsByTheirSize(float value, HapticKind expected)
        => Assert.Equal(expected, VibrateUtil.GetFromValue(value));

    [Fact]
    public void ThePresetsPlayTheirKindsOnlyWhileVibrationIsOn()
    {
        using var host = new HeadlessHost();
        var recorder = HapticsDevice.Recorder!;
        // Prepares the device without playing, so the list below holds four kinds for the four
        // presets.
        VibrateUtil.OnInit();
        VibrateUtil.ClickShowScrew();
        VibrateUtil.ClickHideScrew();
        VibrateUtil.BoxFull();
        VibrateUtil.Drill();
        Assert.True(recorder.IsPrepared);
        Assert.Equal([HapticKind.LightImpact, HapticKind.Success, HapticKind.MediumImpact, HapticKind.Warning], recorder.Played);

        // The setting also holds back a kind asked for directly through VibrateByType, not just
        // the presets.
        StatusManager.VibrateState = false;
        VibrateUtil.BoxFull();
        VibrateUtil.VibrateByType(HapticKind.HeavyImpact);
        Assert.Equal(4, recorder.Played.Count);
    }

    [Fact]
    public void AFailingDeviceIsContained()
    {
        using var host = new HeadlessHost();
        HapticsDevice.Current = new BrokenHaptics();
        VibrateUtil.OnInit();
        // Neither call may throw to its caller; each exception ends as a log line carrying its
        // message.
        VibrateUtil.Drill();
        Assert.True(host.Log.Contains("Haptics: preparing failed: no engine"));
        Assert.True(host.Log.Contains("Haptics: Warning failed: motor stalled"));
    }
}

namespace Boltwork.Tests;

/// <summary>
/// The sound device path, end to end: the program plays through raylib audio on ALSA's null
/// device (a machine without a sound card has no other). A child process, since ALSA reads
/// its configuration from the environment of the process that loads it.
/// </summary>
public class AudioDeviceTests
{
    private const string AlsaConfig = "/usr/share/alsa/alsa.conf";

    [Fact]
    public void EffectsAndMusicPlayThroughTheDeviceAndWithoutOneSilently()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(AlsaConfig)) return;
        var config = Path.Combine(Path.GetTempPath(), $"boltwork-alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(config, $"<{AlsaConfig}>\npcm.!default {{ type null }}\n");
        try
        {
            var (code, output) = RunProgram(config, "dev", "audio", "sfx_UI_Click", "sfx_Screw_InBox", "--music", "bg_music_home", "--seconds", "1");
            Assert.True(code == 0, output);
            Assert.Contains("output: raylib audio, 44100 Hz mono", output);
            Assert.Contains("sfx_Screw_InBox: 0.", output);
            Assert.Contains("bg_music_home: ", output);
            long mixed = long.Parse(output.Split('\n').Single(l => l.StartsWith("frames mixed: ")).Split(' ')[2]);
            Assert.True(mixed > 0, output);

            (code, output) = RunProgram(config, "dev", "audio", "sfx_UI_Click", "--silent");
            Assert.True(code == 0, output);
            Assert.Contains("output: silent", output);

            (code, output) = RunProgram(config, "dev", "audio", "no_such_sound", "--silent");
            Assert.Equal(1, code);
            Assert.Contains("no_such_sound: no clip", output);
        }
        finally
        {
            File.Delete(config);
        }
    }

    private static (int Code, string Output) RunProgram(string alsaConfig, params string[] args)
    {
        var (code, stdout, stderr) = ProgramRunner.Run(string.Join(' ', args), withDisplay: true,
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsaConfig });
        return (code, stdout + stderr);
    }
}

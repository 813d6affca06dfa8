using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

public enum SoundKind { Effect, Music }

/// <summary>
/// How one named sound is made. <paramref name="PeakDb"/> is where its loudest sample lands:
/// effects near −3 dBFS, music well under them so the effects read over it.
/// </summary>
public sealed record SoundRecipe(string Name, SoundKind Kind, Func<IRandomSource, SampleBuffer> Render, double PeakDb)
{
    /// <summary>Where the file goes below the audio folder: the sound and music bundles.</summary>
    public string RelativePath => Path.Combine(Kind == SoundKind.Music ? "music" : "sound", Name + ".wav");
}

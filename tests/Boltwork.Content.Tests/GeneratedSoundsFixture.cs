using Boltwork.Content.Sounds;

namespace Boltwork.Content.Tests;

/// <summary>The whole audio folder generated once into a temporary folder, shared by the sound tests.</summary>
public sealed class GeneratedSoundsFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "boltwork-sounds-" + Guid.NewGuid().ToString("N"));

    public GeneratedSoundsFixture() => SoundBank.WriteAll(Folder);

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

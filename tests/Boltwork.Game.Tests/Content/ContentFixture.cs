using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Content;

/// <summary>
/// A headless run with content folders of its own: a temporary shipped assets folder, a
/// temporary data folder, and the cipher of fixed test keys. <see cref="Runner"/> is the
/// component routines start on; <see cref="Start"/> starts one and <see cref="Settle"/> steps until
/// it has ended.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string TestKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef";
    public const string TestIv = "ghijklmnopqrstuv";
    public const string TestNameKey = "qwertyuiopasdfghjklzxcvbn";

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "boltwork-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "AssetBundles"));
        Host = new HeadlessHost();
        RepositoryAssets = AssetFolder.Current.Root;
        Cipher = Settings(TestKey, TestIv, TestNameKey);
        Enter();
    }

    // The folders and the cipher of this fixture, in the host's run.
    private void Enter()
    {
        AssetFolder.Current.Use(Assets);
        DataFolder.Use(Data);
        EncryptTools.UseSettings(Cipher);
        Runner = new Node("Runner").AddComponent<RoutineRunner>();
    }

    /// <summary>The cipher the fixture's files are written with (the test keys until a test copies the program's tree).</summary>
    public CipherSettings Cipher { get; set; }

    /// <summary>
    /// Ends the run and starts a new one on the same folders and cipher, as the next start of the
    /// program would (preferences are not kept: pass a store to keep them).
    /// </summary>
    public HeadlessHost Restart(Boltwork.Engine.Storage.PreferencesStore? preferences = null)
    {
        Host.Dispose();
        Host = new HeadlessHost(preferences: preferences);
        Enter();
        return Host;
    }

    public HeadlessHost Host { get; private set; }
    public string Assets => Path.Combine(m_Root, "assets");
    public string Data => Path.Combine(m_Root, "data");
    public RoutineRunner Runner { get; private set; } = null!;

    /// <summary>The program's own assets folder (the one the fixture's run would have used).</summary>
    public string? RepositoryAssets { get; }

    public static CipherSettings Settings(string key, string iv, string nameKey)
    {
        Assert.True(CipherSettings.TryParse($$"""{"ENCRYPTION_KEY": "{{key}}", "IV": "{{iv}}", "TEXT_SECRET_KEY": "{{nameKey}}"}""", "test", out var settings, out var error), error);
        return settings!;
    }

    /// <summary>Writes a file (folders made), returning its path.</summary>
    public string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public Routine Start(IEnumerator routine) => Runner.StartRoutine(routine)!;

    /// <summary>Steps until the routine has ended; the frames that took (0 when it ended within its start).</summary>
    public int Settle(Routine routine, int maxFrames = 20)
    {
        int start = Host.Time.FrameCount;
        Assert.True(Host.StepWorkUntil(() => !routine.IsRunning, maxFrames: maxFrames), "the routine did not end");
        return Host.Time.FrameCount - start;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    public sealed class RoutineRunner : Component { }
}

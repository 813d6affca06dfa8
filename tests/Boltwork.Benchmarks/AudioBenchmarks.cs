using BenchmarkDotNet.Attributes;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The audio device's callback: one 10 ms block (441 frames) with all 13 voices sounding (the
/// music and 12 effects, three of them resampled). Goal: far below the block's own 10 ms, so the
/// device thread never starves, and no allocation. And one effect started through the manager
/// with every player busy (the stealing path), which runs on taps: no more than a few microseconds.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly AudioMixer m_Mixer = new();
    private readonly float[] m_Block = new float[441];
    private HeadlessHost m_Host = null!;
    private AudioManager m_Manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1);
        var clip = new AudioClip("noise", Enumerable.Range(0, 44100 * 4).Select(_ => (float)(rng.NextDouble() * 0.2 - 0.1)).ToArray(), 44100);
        var slow = new AudioClip("slow", clip.Samples, 22050);
        for (int i = 0; i < 13; i++)
        {
            var voice = m_Mixer.CreateVoice();
            voice.Loop = true;
            voice.Volume = 0.5f + i * 0.03f;
            voice.Play(i % 4 == 0 ? slow : clip);
        }

        m_Host = new HeadlessHost();
        m_Manager = AudioManager.Instance;
        foreach (var bundle in AssetBundleManager.StartBundles) AssetBundleManager.GetBundle(bundle);
        m_Host.StepWorkUntil(() => !AssetBundleManager.StartBundles.Any(AssetBundleManager.IsLoading));
        for (int i = 0; i < AudioManager.MaxEffectAudioNum; i++) m_Manager.PlayAudioEffect("sfx_Screw_TurnOut", true);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void MixOneDeviceBlock() => m_Mixer.Render(m_Block);

    [Benchmark]
    public AudioSource? PlayEffectWithEveryPlayerBusy() => m_Manager.PlayAudioEffect("sfx_Screw_InBox", true);
}

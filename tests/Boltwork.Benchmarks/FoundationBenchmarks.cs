/*
 * Times the preferences store and the level text codec, each against state that a global setup
 * builds once and a cleanup disposes. The store benchmarks write changing integers from a running
 * counter. The codec pair shares one line: setup writes it from seeded screws, then parses it back
 * as a check before anything is timed.
 */
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>The preferences store on a real file: one set committed alone, and a 20-key transaction.</summary>
[MemoryDiagnoser, MedianColumn]
public class PreferencesBenchmarks
{
    private PreferencesStore m_Store = null!;
    private int m_Counter;

    [GlobalSetup]
    public void Setup() => m_Store = PreferencesStore.OpenTemp();

    [GlobalCleanup]
    public void Cleanup() => m_Store.Dispose();

    [Benchmark]
    public void SetCommittedAlone() => m_Store.SetInt("CurrentLevel_1", ++m_Counter);

    [Benchmark]
    public bool Transaction20Keys()
    {
        // Raised once per call, so each key gets a new value every time: n = 5 writes 5 to 24, the
        // next call 6 to 25.
        int n = ++m_Counter;
        return m_Store.Transaction(() =>
        {
            for (int i = 0; i < 20; i++) m_Store.SetInt(s_Keys[i], n + i);
        });
    }

    [Benchmark]
    public int GetInt() => m_Store.GetInt("CurrentLevel_1");

    /// <summary>
    /// Built once, so joining the key names adds no time or allocation to the measured transaction.
    /// </summary>
    private static readonly string[] s_Keys = Enumerable.Range(0, 20).Select(i => "Key_" + i).ToArray();
}

/// <summary>The text codec on a level line of 200 screws: "index,x_y_z,x_y_z" joined at ";".</summary>
[MemoryDiagnoser, MedianColumn]
public class CodecBenchmarks
{
    private List<ScrewData> m_Screws = null!;
    private string m_Line = "";
    private IDisposable m_Scope = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var random = new SeededRandom(7);
        m_Screws = Enumerable.Range(0, 200)
            .Select(i => new ScrewData(i, new Vector3Int(random.Range(-8, 9), random.Range(-8, 9), random.Range(-8, 9)),
                new Vector3Int(0, random.Range(0, 4) * 90, random.Range(-1, 2) * 90)))
            .ToList();
        // Must come before the check below, because ReadLine parses m_Line.
        m_Line = WriteLine();
        if (ReadLine() != 200) throw new InvalidOperationException("the level line does not read back");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Scope.Dispose();

    [Benchmark]
    public string WriteLine() => SplitUtil.Join(m_Screws, s => TransData.TransText(s.Index, s.Position, s.Rotation), SplitChar.Level3);

    [Benchmark]
    public int ReadLine()
    {
        SplitUtil.Split(m_Line, ScrewData.GetConfig, out List<ScrewData?> screws, SplitChar.Level3);
        // Null entries are left out, so a screw parsed as null lowers the count below 200 and
        // makes Setup throw.
        return screws.Count(s => s != null);
    }
}

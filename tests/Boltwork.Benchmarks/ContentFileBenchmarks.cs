using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// What loading a large downloaded model costs besides its frames: a 16 MiB model bundle (38 parts
/// of 8 000 vertices with normals and UVs, 16 000 triangles each) deciphered, its stored bytes
/// digested, and its container parsed and decoded, beside a plain read of a file of the same size
/// in the same run. The whole file may be in memory once enciphered and once deciphered: the
/// decipher allocates the deciphered copy only, the parse the decoded assets only.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContentFileBenchmarks
{
    private const int Parts = 38, Vertices = 8000, Triangles = 16000;

    private string m_Folder = "";
    private string m_StoredPath = "";
    private byte[] m_Plain = [];
    private byte[] m_Stored = [];
    private CipherSettings m_Settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        Assert(CipherSettings.TryParse("""{"ENCRYPTION_KEY": "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef", "IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""",
            "bench", out var settings, out var error), error);
        m_Settings = settings!;
        m_Plain = ModelBundle();
        using (var aes = System.Security.Cryptography.Aes.Create())
        {
            aes.Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef"u8.ToArray();
            m_Stored = aes.EncryptCbc(m_Plain, "ghijklmnopqrstuv"u8, System.Security.Cryptography.PaddingMode.PKCS7);
        }
        m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        m_StoredPath = Path.Combine(m_Folder, "model");
        File.WriteAllBytes(m_StoredPath, m_Stored);
        Console.WriteLine($"// model bundle: {m_Plain.Length} bytes plain, {m_Stored.Length} stored");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Folder, true);

    /// <summary>The baseline: the stored file read whole.</summary>
    [Benchmark(Baseline = true)]
    public int PlainRead() => File.ReadAllBytes(m_StoredPath).Length;

    [Benchmark]
    public int Decipher() => EncryptTools.DecryptBytes(m_Stored, m_Settings)!.Length;

    [Benchmark]
    public int Digest() => EncryptTools.GetMD5Hash(m_Stored).Length;

    [Benchmark]
    public int Parse() => BundleReader.TryRead(m_Plain, out var contents, out _) ? contents!.Assets.Count : -1;

    /// <summary>What a load does on its workers: read, decipher, parse.</summary>
    [Benchmark]
    public int ReadDecipherParse()
    {
        var plain = EncryptTools.DecryptBytes(File.ReadAllBytes(m_StoredPath), m_Settings);
        return BundleReader.TryRead(plain, out var contents, out _) ? contents!.Assets.Count : -1;
    }

    private static byte[] ModelBundle()
    {
        var random = new Random(19);
        var graph = new ObjectGraph("Bench");
        graph.AddNode("Bench");
        for (int p = 0; p < Parts; p++)
        {
            var mesh = new Mesh($"part_{p}")
            {
                Vertices = Enumerable.Range(0, Vertices).Select(_ => new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle())).ToArray(),
                Normals = Enumerable.Range(0, Vertices).Select(_ => Vector3.UnitY).ToArray(),
                Uv = Enumerable.Range(0, Vertices).Select(_ => new Vector2(random.NextSingle(), random.NextSingle())).ToArray(),
            };
            mesh.SetTriangles(Enumerable.Range(0, Triangles * 3).Select(_ => random.Next(Vertices)).ToArray(), 0);
            var node = graph.AddNode($"Part_{p}", 0);
            node.Mesh = mesh;
            node.Materials.Add(new Material(Shader.Lit, $"Bench-Part_{p}") { Color = new Color(random.NextSingle(), 0.5f, 0.5f) });
            node.Colliders.Add(new GraphCollider { Kind = GraphColliderKind.Mesh, Mesh = mesh, Convex = true });
        }
        return new BundleWriter("Bench_1", "Bench").AddObjectGraph(graph).ToArray();
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Content.Levels;
using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// One fixed physics step of the committed set's largest model, built as the model view builds it:
/// every part a node with a rigid body and a mesh collider of its surface
/// (<see cref="ModelPartGeometry.BuildSurface"/>) under a scaled, turning level root. "Held": every
/// part held. "Mixed": a third of the parts free (convex, launched) and two swinging on a hinge
/// at one of their screws; every two seconds the free parts are put back and launched again, so
/// the steps measured are those while they tumble among the model. Beside it, a step of an empty
/// scene and the model screw's obstacle cast through the scene (it first syncs every body).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Relaunch = 120;

    [Params("Held", "Mixed")]
    public string Case { get; set; } = "Held";

    private HeadlessHost m_Host = null!;
    private PhysicsScene m_Physics = null!;
    private PhysicsScene m_Empty = null!;
    private Node m_Root = null!;
    private readonly List<(RigidBody Body, Vector3 Position, Quaternion Rotation, Vector3 Launch)> m_Free = new();
    private readonly PhysicsHit[] m_Hits = new PhysicsHit[4];
    private List<(Vector3 Position, Vector3 Forward)> m_Screws = null!;
    private int m_Steps, m_Next;

    /// <summary>The model with the most primitives and a line of the set that shows it.</summary>
    public static (ModelAsset Asset, ModelLineGeometry Geometry) LargestModel()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx"))) dir = dir.Parent;
        var tables = LevelTables.Read(Path.Combine(dir!.FullName, "assets", "levels"));
        var best = tables.Entries.Where(e => e.Mode == GameMode.ModelType)
            .Select(e => (Entry: e, Asset: tables.ReadModel(e.Name, out _)))
            .Where(x => x.Asset != null)
            .OrderByDescending(x => x.Asset!.Parts.Sum(p => p.Primitives.Count))
            .First();
        var geometry = ModelLineGeometry.Read(tables.LineOf(best.Entry)!, best.Asset!, out _)!;
        return (best.Asset!, geometry);
    }

    [GlobalSetup]
    public void Setup()
    {
        var empty = new EngineRuntime();
        m_Empty = empty.Physics;

        m_Host = new HeadlessHost();
        GameLayers.Define();
        m_Physics = m_Host.Runtime.Physics;
        var (asset, geometry) = LargestModel();
        var level = geometry.Level;
        m_Root = new Node("Root") { LocalScale = new Vector3(level.RootScale > 0 ? level.RootScale : 1f) };
        var model = new Node(asset.Name, m_Root)
        {
            LocalPosition = level.Pos,
            LocalRotation = Quaternion.CreateFromRotationMatrix(ModelTransData.EulerMatrix(level.EulerAngle)),
            LocalScale = new Vector3(level.Scale * 15f),
        };
        var bodies = new List<RigidBody>();
        for (int i = 0; i < asset.Parts.Count; i++)
        {
            var part = asset.Parts[i];
            var node = new Node($"Model_{i}", model) { LocalPosition = part.Position, Layer = GameLayers.Model };
            var (v, idx) = ModelPartGeometry.BuildSurface(part);
            var mesh = new Mesh(part.Name) { Vertices = v.ToArray() };
            mesh.SetTriangles(idx.ToArray(), 0);
            var body = node.AddComponent<RigidBody>();
            node.AddComponent<MeshCollider>().Mesh = mesh;
            bodies.Add(body);
        }
        if (Case == "Mixed")
        {
            for (int i = 0; i < bodies.Count; i += 3)
            {
                var body = bodies[i];
                body.Node.GetComponent<MeshCollider>()!.Convex = true;
                var launch = Vector3.Transform(Vector3.UnitZ, m_Root.Rotation) * 10;
                m_Free.Add((body, body.Node.LocalPosition, body.Node.LocalRotation, launch));
            }
            int swinging = 0;
            for (int i = 1; i < bodies.Count && swinging < 2; i += 3)
            {
                var screw = level.ModelList[i].ScrewList.OfType<ModelScrewData>().FirstOrDefault();
                if (screw == null) continue;
                var body = bodies[i];
                body.Node.GetComponent<MeshCollider>()!.Convex = true;
                var joint = new Node("Joint", m_Root);
                joint.AddComponent<RigidBody>();
                var hinge = joint.AddComponent<HingeJoint>();
                hinge.ConnectedBody = body;
                hinge.Anchor = screw.Position;
                hinge.Axis = ModelLineGeometry.Forward(screw.Rotation);
                body.Release();
                swinging++;
            }
            Launch();
        }
        m_Screws = level.ScrewList.OfType<ModelScrewData>().Select(s => (s.Position, ModelLineGeometry.Forward(s.Rotation))).ToList();
        // settle into the steady state: first steps make the contacts and the world's buffers
        for (int i = 0; i < 2 * Relaunch; i++) Step();
    }

    private void Launch()
    {
        foreach (var (body, position, rotation, launch) in m_Free)
        {
            body.Hold();
            body.Node.LocalPosition = position;
            body.Node.LocalRotation = rotation;
            body.Release(launch);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Empty.Dispose();
    }

    /// <summary>One fixed step of the model while the root turns a little, as under a drag.</summary>
    [Benchmark]
    public void Step()
    {
        m_Root.Rotate(Vector3.UnitY, 0.25f, Space.World);
        m_Physics.Step(Dt);
        if (m_Free.Count > 0 && ++m_Steps % Relaunch == 0) Launch();
    }

    [Benchmark(Baseline = true)]
    public void EmptyStep() => m_Empty.Step(Dt);

    /// <summary>A model screw's obstacle cast through the scene (0.3 sphere, 0.4 long, four hits kept).</summary>
    [Benchmark]
    public int ObstacleCast()
    {
        var (p, f) = m_Screws[m_Next++ % m_Screws.Count];
        var world = m_Root.TransformPoint(p);
        var forward = m_Root.TransformDirection(f);
        float k = m_Root.LossyScale.X;
        return m_Physics.SphereCastNonAlloc(world, 0.3f * k, forward, 0.4f * k, (1 << GameLayers.Model) | (1 << GameLayers.SpinModel), m_Hits);
    }
}

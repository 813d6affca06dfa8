using System.Numerics;
using Boltwork.Engine.Physics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>One part met by a screw's cast, nearest first.</summary>
public readonly record struct PartHit(int Part, float Distance);

/// <summary>
/// The model's parts as colliders in the level root's space, built the way the model view
/// builds them: a part with colliders of its own on a level with physics keeps them (one
/// convex hull per primitive, layer "SpinModel"); every other part gets a mesh collider of its
/// whole surface (layer "Model"). The obstacle cast of a screw is the view's: a sphere of
/// radius 0.3 swept 0.4 along the screw's forward axis, in root units (the view scales both by
/// the root's scale, which scales the model alike).
/// </summary>
public sealed class ModelCastScene : IDisposable
{
    public const float Radius = 0.3f, Distance = 0.4f;
    public const int MaxHits = 4;

    /// <summary>How far a screw's thread reaches into the model behind its head (root units).</summary>
    public const float ShaftLength = 1.0f;
    private const float ShaftRadius = 0.04f;

    private readonly PhysicsWorld m_World = new();
    private const int CastMask = (1 << GameLayers.Model) | (1 << GameLayers.SpinModel);
    private readonly PhysicsHit[] m_Buffer = new PhysicsHit[PhysicsWorld.MaxGatheredHits];

    public ModelCastScene(PlacedModel model, PhysicalState physical)
    {
        Model = model;
        for (int i = 0; i < model.Asset.Parts.Count; i++)
        {
            var part = model.Asset.Parts[i];
            var (position, rotation) = model.PartPose(i);
            var body = m_World.CreateBody(BodyMotion.Static, position, rotation);
            body.Tag = i;
            var scale = new Vector3(model.NodeScale);
            if (part.HasColliders && physical != PhysicalState.None)
            {
                foreach (var p in part.Primitives)
                    body.AddConvexHull(ModelPartGeometry.GetPoints(p), scale, GameLayers.SpinModel)!.Tag = i;
            }
            else
            {
                var (v, idx) = ModelPartGeometry.BuildSurface(part);
                body.AddMesh(v, idx, scale, GameLayers.Model)!.Tag = i;
            }
        }
    }

    public PlacedModel Model { get; }

    /// <summary>Every part the obstacle cast from this pose meets, nearest first, each once.</summary>
    public List<PartHit> Cast(Vector3 origin, Vector3 forward)
    {
        int n = m_World.SphereCastNonAlloc(origin, Radius, forward, Distance, CastMask, m_Buffer);
        return Hits(n);
    }

    /// <summary>The parts the screw's thread passes through: a thin sweep from the head back along the screw.</summary>
    public List<int> PassedThrough(Vector3 origin, Vector3 forward, int ownPart)
    {
        int n = m_World.SphereCastNonAlloc(origin, ShaftRadius, -forward, ShaftLength, CastMask, m_Buffer);
        return Hits(n).Select(h => h.Part).Where(p => p != ownPart).Distinct().OrderBy(p => p).ToList();
    }

    private List<PartHit> Hits(int n)
    {
        var list = new List<PartHit>(n);
        for (int i = 0; i < n; i++) list.Add(new PartHit((int)m_Buffer[i].Collider.Tag!, m_Buffer[i].Distance));
        return list;
    }

    public void Dispose() => m_World.Dispose();
}

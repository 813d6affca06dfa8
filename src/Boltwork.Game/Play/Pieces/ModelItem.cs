using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// One part of a model level's model, made physical: added at run time to the part's node of
/// the model's instance, it gives the part a rigid body (held until its last screw goes), its
/// colliders, a hinge on a spinning level, a see-through look while held, and the launch that
/// throws it off. Parts are never pooled: <see cref="Destroy"/> removes the node.
/// <para>
/// Colliders: the part's own (the model's convex hulls, one per primitive) serve only on a level
/// with physics; every other part collides through its surface, the mesh collider the model
/// carries for it (<see cref="ModelPartGeometry.Colliders"/>). Mesh colliders are triangle meshes
/// while held and hulls once the part swings or falls (a triangle mesh gives a body no mass).
/// </para>
/// <code>
/// var item = partNode.AddComponent&lt;ModelItem&gt;();
/// item.OnCreate(root, GameConst.GetPhysicalState(level.Physical, part.IsSpin), alphaMats);
/// item.Show(part);                         // held, or swinging when one screw of several is left
/// item.UpdateFreeze();                     // when a screw goes: its new state
/// item.FreedomAddForce(direction * 10);    // the last one went: held 0.12 s, then launched
/// </code>
/// </summary>
public sealed class ModelItem : ModelItemBase, IModelItem
{
    /// <summary>Brightness and alpha of a held part.</summary>
    public const float SelectedGrey = 0.4f;
    public const float SelectedAlpha = 0.4f;
    /// <summary>How long a freed part hangs still before it flies.</summary>
    public const float ReleaseDelay = 0.12f;
    public const string JointName = "Joint";

    /// <summary>The part's own colliders while they serve as its physics colliders, else none.</summary>
    public Collider[]? m_Colliders;
    /// <summary>The hinge of a spinning part, on its own object under the level root, or none.</summary>
    public HingeJoint? m_Joint;
    public readonly List<MeshCollider> m_MeshColliderList = new();
    /// <summary>The surface collider, when the part's own colliders are not used.</summary>
    public MeshCollider? m_MeshCollider;
    public RigidBody m_Rigid = null!;
    public Material[] m_OriginMaterials = Array.Empty<Material>();
    public Color[] m_OriginColors = Array.Empty<Color>();
    public Material[] m_AlphaMaterials = Array.Empty<Material>();

    private PhysicalState m_PhysicalState;
    private bool m_HasColliders;
    // The renderer's own copies, coloured per part: the model's materials are shared by every
    // instance of the model and must not change.
    private Material[] m_OwnOpaque = Array.Empty<Material>();
    private Material[] m_OwnAlpha = Array.Empty<Material>();
    private Vector3 m_Force;
    private Action? m_Launch;

    public ModelData Data { get; private set; } = null!;

    public PhysicalState PhysicalState => m_PhysicalState;

    /// <summary>Whether the part's own colliders are in use (it can swing).</summary>
    public bool HasColliders => m_HasColliders;

    /// <summary>The hinge object, or none.</summary>
    public Node? JointObj => m_Joint?.Node;

    /// <summary>
    /// Makes the part physical under <paramref name="root"/> (the level root, where a spinning
    /// part's hinge object goes) with the part's physical state and the see-through materials of
    /// the level's model (none: the finder's, then the default one).
    /// </summary>
    public void OnCreate(Node root, PhysicalState physicalState, IReadOnlyDictionary<string, Material>? touchAlphaMatDic)
    {
        m_Obj = Node;
        m_Trans = Node;
        m_Renderer = GetComponent<MeshRenderer>()!;
        if (m_Renderer != null) m_Renderer.CastShadows = false;
        else Log.Warning($"ModelItem \"{Node.Path}\": the part has no mesh renderer; it is not drawn");
        m_Rigid = AddComponent<RigidBody>();
        m_Rigid.CollisionDetection = CollisionDetectionMode.Discrete;

        MeshCollider? surface = null;
        var own = new List<Collider>();
        foreach (var collider in GetComponents<Collider>())
        {
            if (collider is MeshCollider mesh && ModelPartGeometry.IsSurface(mesh.Mesh) && surface == null) surface = mesh;
            else own.Add(collider);
        }
        bool hasOwn = own.Count > 0;
        m_PhysicalState = hasOwn ? physicalState : PhysicalState.None;
        m_HasColliders = hasOwn && physicalState != PhysicalState.None;
        Node.Layer = m_HasColliders ? GameLayers.SpinModel : GameLayers.Model;

        if (m_PhysicalState == PhysicalState.Spin)
        {
            var joint = new Node(JointName, root);
            joint.SetActive(false);
            joint.LocalPosition = Vector3.Zero;
            joint.LocalRotation = Quaternion.Identity;
            joint.LocalScale = Vector3.One;
            joint.AddComponent<RigidBody>().Hold();
            m_Joint = joint.AddComponent<HingeJoint>();
            m_Joint.ConnectedBody = m_Rigid;
        }

        if (m_HasColliders)
        {
            m_Colliders = own.ToArray();
            foreach (var collider in own)
                if (collider is MeshCollider mesh) m_MeshColliderList.Add(mesh);
            surface?.DestroyComponent();
        }
        else
        {
            foreach (var collider in own) collider.DestroyComponent();
            m_Colliders = null;
            if (surface == null)
            {
                Log.Warning($"ModelItem \"{Node.Path}\": the model carries no collision surface for this part; it collides with its drawn mesh");
                surface = AddComponent<MeshCollider>();
            }
            m_MeshCollider = surface;
            m_MeshColliderList.Add(surface);
        }
        SetConvex(false);
        InitMaterial(touchAlphaMatDic);
        UpdateFreeze(FreezeState.Freeze_All);
    }

    /// <summary>Per material slot: the opaque material and its colour, and the see-through one.</summary>
    private void InitMaterial(IReadOnlyDictionary<string, Material>? touchAlphaMatDic)
    {
        int count = m_Renderer?.MaterialCount ?? 0;
        m_OriginMaterials = new Material[count];
        m_OriginColors = new Color[count];
        m_AlphaMaterials = new Material[count];
        m_OwnOpaque = new Material[count];
        m_OwnAlpha = new Material[count];
        var assets = AssetManager.Instance;
        for (int i = 0; i < count; i++)
        {
            var shared = m_Renderer!.GetSharedMaterial(i)!;
            m_AlphaMaterials[i] = assets.GetAlphaMaterial(shared, touchAlphaMatDic, out var origin);
            m_OriginMaterials[i] = origin;
            m_OriginColors[i] = origin.GetColor(Material.BaseColorName);
            m_OwnOpaque[i] = OwnCopy(origin);
            m_OwnAlpha[i] = OwnCopy(m_AlphaMaterials[i]);
        }
    }

    private static Material OwnCopy(Material m) => new(m) { Name = m.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.Name : m.Name + " (Instance)" };

    public void Show(ModelData data)
    {
        Data = data;
        Node.Name = ItemNames.Model(data.Index);
        UpdateFreeze(data.GetFreezeState());
        SetColorAlpha(1f, 1f);
    }

    /// <summary>See-through materials below full alpha, opaque ones at full; each slot's colour scaled in brightness and alpha.</summary>
    public void SetColorAlpha(float grey, float alpha)
    {
        if (m_Renderer == null) return;
        var materials = alpha < 1f ? m_OwnAlpha : m_OwnOpaque;
        for (int i = 0; i < materials.Length; i++)
        {
            var c = m_OriginColors[i];
            m_Renderer.SetOwnMaterial(i, materials[i]);
            materials[i].SetColor(Material.BaseColorName, new Color(c.R * grey, c.G * grey, c.B * grey, c.A * alpha));
        }
    }

    public void UpdateSelectedState(bool selected)
    {
        if (selected) SetColorAlpha(SelectedGrey, SelectedAlpha);
        else SetColorAlpha(1f, 1f);
    }

    /// <summary>Applies the freeze state its record gives now, and returns it.</summary>
    public FreezeState UpdateFreeze()
    {
        var state = Data is { } data ? data.GetFreezeState() : FreezeState.Freeze_All;
        UpdateFreeze(state);
        return state;
    }

    /// <summary>
    /// Held fast; on a spinning part, swinging about its last screw (the hinge in the level
    /// root's space, where the screws are placed); or falling. Other parts never swing.
    /// </summary>
    public void UpdateFreeze(FreezeState state)
    {
        bool isSpin = m_PhysicalState == PhysicalState.Spin;
        if (state == FreezeState.Freeze_Pos && !isSpin) state = FreezeState.Freeze_All;
        switch (state)
        {
            case FreezeState.Freeze_Pos:
                var joint = Data.GetJointData();
                m_Joint!.Anchor = joint.Position;
                m_Joint.Axis = joint.Rotation;
                m_Joint.ConnectedBody = m_Rigid;
                m_Joint.Node.SetActive(true);
                SetConvex(true);
                m_Rigid.Release();
                break;
            case FreezeState.Freedom:
                m_Joint?.Node.SetActive(false);
                SetConvex(true);
                m_Rigid.Release();
                break;
            default:
                m_Joint?.Node.SetActive(false);
                SetConvex(false);
                m_Rigid.Hold();
                break;
        }
    }

    private void SetConvex(bool convex)
    {
        foreach (var mesh in m_MeshColliderList) mesh.Convex = convex;
    }

    /// <summary>The last screw has gone: held still for <see cref="ReleaseDelay"/>, then falling with <paramref name="force"/> as an impulse.</summary>
    public void FreedomAddForce(Vector3 force)
    {
        UpdateFreeze(FreezeState.Freeze_All);
        m_Force = force;
        this.DelayInvoke(m_Launch ??= Launch, ReleaseDelay);
    }

    private void Launch()
    {
        UpdateFreeze(FreezeState.Freedom);
        if (m_Force != Vector3.Zero) m_Rigid.AddImpulse(m_Force);
    }

    public bool IsDropOver() => m_Rigid.Node.Position.Y < PieceTemplates.FallLimit;

    /// <summary>The part's object goes, with its hinge object.</summary>
    public void Destroy()
    {
        m_OriginMaterials = Array.Empty<Material>();
        m_OriginColors = Array.Empty<Color>();
        m_AlphaMaterials = Array.Empty<Material>();
        m_OwnOpaque = Array.Empty<Material>();
        m_OwnAlpha = Array.Empty<Material>();
        if (m_Joint != null && !m_Joint.IsDestroyed) m_Joint.Node.Destroy();
        m_Joint = null;
        if (!IsDestroyed) Node.Destroy();
    }
}

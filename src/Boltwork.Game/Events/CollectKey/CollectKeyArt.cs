using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The key view's template ("Prefabs/CollectKeyItem"), built in code: a flat key whose bow rings
/// the screw's shaft just above the board, one model per key picture (gold, silver, ruby,
/// emerald), a soft glow behind it and a sparkle trail for its flight. Its body sits at the key's
/// middle, off the hinge's axis, so a freed key swings down under its screw.
/// </summary>
public static class CollectKeyArt
{
    public static readonly IReadOnlyList<(string Name, Color Tint)> KeyMetals = new[]
    {
        ("KeyGold", ScrewPalette.KeyGold), ("KeySilver", Color.Hex("#C9D3DD")),
        ("KeyRuby", Color.Hex("#E5484D")), ("KeyEmerald", Color.Hex("#2FBF71")),
    };

    /// <summary>How many key pictures there are (models here, icon forms in the sprite finder).</summary>
    public static int KeyCount => KeyMetals.Count;

    public const float BowRadius = 0.34f;
    public const float BowHole = 0.16f;
    public const float Length = 1.0f;
    public const float Thickness = 0.03f;

    /// <summary>The body's rest pose in the inner node: the blade's middle, just above the board.</summary>
    public static readonly Vector3 BodyRest = new(0, 0.09f, -0.45f);

    private static readonly Lazy<Mesh> s_Mesh = new(BuildMesh);

    public static Mesh KeyMesh => s_Mesh.Value;

    public static void BuildTemplate(Node root)
    {
        var item = root.AddComponent<CollectKeyItem>();
        var inner = new Node("Inner", root);
        var body = new Node("Body", inner) { LocalPosition = BodyRest };
        var rigid = body.AddComponent<RigidBody>();
        var turn = new Node("Turn", body);
        var keys = new Node[KeyMetals.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var (name, tint) = KeyMetals[i];
            // The mesh's bow centre on the hinge's axis, the blade running out to −z.
            keys[i] = new Node($"Key{i}", turn) { LocalPosition = -new Vector3(0, 0, BodyRest.Z) };
            var renderer = keys[i].AddComponent<MeshRenderer>();
            renderer.Mesh = s_Mesh.Value;
            renderer.SharedMaterial = new Material(Shader.Lit, name) { Color = tint, Smoothness = 0.7f };
            keys[i].SetActive(i == 0);
        }

        // A soft glow round the key, just under it: what a key on a screw is seen by.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var circle = PieceTemplates.FlatSprite(turn, "Circle", new Vector3(0, -0.012f, 0), across, BuiltinSprites.Shadow,
            new Vector2(1.3f, 1.6f), new Color(1f, 0.88f, 0.45f, 0.55f), 2).Node;
        var trail = PieceTemplates.Sparkles(turn, "Trail", Vector3.Zero, Quaternion.Identity, EmitterShape.Sphere, 0.3f, 0.1f);

        var jointNode = new Node("Joint", inner);
        var joint = jointNode.AddComponent<HingeJoint>();
        joint.ConnectedBody = rigid;
        joint.Axis = Vector3.UnitY;
        jointNode.SetActive(false);

        item.m_Trans = root;
        item.m_InnerTrans = inner;
        item.m_Rigid = rigid;
        item.m_TurnTrans = turn;
        item.m_Joint = joint;
        item.m_KeyObjs = keys;
        item.m_CircleObj = circle;
        item.m_TrailObj = trail;
    }

    /// <summary>A flat key lying across the y axis: the bow round the origin (with its hole), the blade to −z, two teeth.</summary>
    private static Mesh BuildMesh()
    {
        const float blade = 0.065f;
        float meet = MathF.Sqrt(BowRadius * BowRadius - blade * blade);
        float from = MathF.Atan2(-meet, blade), to = MathF.Atan2(-meet, -blade) + MathF.Tau;
        var outline = new List<PlateCorner>();
        const int bowSteps = 24;
        for (int k = 0; k <= bowSteps; k++)
        {
            float a = from + (to - from) * k / bowSteps;
            outline.Add(new PlateCorner(new Vector2(MathF.Cos(a), MathF.Sin(a)) * BowRadius));
        }
        float end = -Length;
        outline.Add(new PlateCorner(new Vector2(-blade, end), 0.03f));
        outline.Add(new PlateCorner(new Vector2(blade + 0.12f, end), 0.02f));
        outline.Add(new PlateCorner(new Vector2(blade + 0.12f, end + 0.11f), 0.02f));
        outline.Add(new PlateCorner(new Vector2(blade, end + 0.11f)));
        outline.Add(new PlateCorner(new Vector2(blade, end + 0.19f)));
        outline.Add(new PlateCorner(new Vector2(blade + 0.09f, end + 0.19f), 0.02f));
        outline.Add(new PlateCorner(new Vector2(blade + 0.09f, end + 0.29f), 0.02f));
        outline.Add(new PlateCorner(new Vector2(blade, end + 0.29f)));
        var plate = PlateMeshBuilder.Build(outline, Thickness, new[] { new PlateHole(Vector2.Zero, BowHole) }, 0.008f);
        // Plate (x, y, z) → key (x, −z, y): the plate's front looks up the screw's axis.
        return BoardShapes.Merge(new[] { (plate, new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1)) }, "Key");
    }
}

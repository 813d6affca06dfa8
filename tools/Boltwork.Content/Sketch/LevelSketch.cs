/*
 * Draws level geometry twice into one image, as seen from the front and from behind. The
 * constructor prepares a canvas and a root matrix for both views and paints the backgrounds, so it
 * must run before anything is drawn. The public Draw methods build meshes in root space and pass
 * them to the private Draw, which applies the two root matrices. Encode comes last and returns the
 * finished picture.
 */
using System.Numerics;
using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Sketch;

/// <summary>A screw to draw: where it sits in root space, the way it faces, its colour, and whether something covers it.</summary>
public readonly record struct SketchScrew(Vector3 Position, Vector3 Facing, int Color, bool Covered, bool Marked = false);

/// <summary>
/// Sketches of a level as the level camera first sees it (left) and from behind (right), at
/// half the reference resolution: the camera at (0, 5, −20) looking down 14°, field of view
/// 61.92°, the level root turned and scaled as the level says.
/// </summary>
public sealed class LevelSketch
{
    public const int ViewWidth = 540, ViewHeight = 960;
    private static readonly Vector3 s_CameraPos = new(0, 5, -20);
    private static readonly Quaternion s_CameraRot = Rotation.Euler(14.03624f, 0, 0);
    private const float FieldOfView = 61.92f;

    /// <summary>The screw colours 0–11 (body tones).</summary>
    public static readonly (byte R, byte G, byte B)[] ScrewColors =
    {
        (0xE5, 0x48, 0x4D), (0x3E, 0x7B, 0xFA), (0xFF, 0xD2, 0x3F), (0x2F, 0xBF, 0x71), (0x8E, 0x5B, 0xD9), (0xFF, 0x8A, 0x3D),
        (0xFF, 0x7E, 0xB6), (0x3C, 0xCF, 0xE0), (0x9C, 0x6B, 0x43), (0xA8, 0xE0, 0x4A), (0x2B, 0x3A, 0x8C), (0xF2, 0xF2, 0xF2),
    };

    private readonly PngImage m_Image;
    private readonly SketchCanvas[] m_Views;
    private readonly Matrix4x4[] m_Roots;

    public LevelSketch(Vector3 rootEuler, float rootScale, bool superHard = false)
        : this(new PngImage(ViewWidth * 2, ViewHeight), 0, 0, ViewWidth, ViewHeight, rootEuler, rootScale, superHard) { }

    /// <summary>The two views side by side in a cell of a larger image (a contact sheet).</summary>
    public LevelSketch(PngImage image, int x, int y, int viewWidth, int viewHeight, Vector3 rootEuler, float rootScale, bool superHard = false)
    {
        m_Image = image;
        m_Views = new SketchCanvas[2];
        m_Roots = new Matrix4x4[2];
        for (int v = 0; v < 2; v++)
        {
            // The cell is two views wide: with x = 0 and a viewWidth of 540, the rear view starts
            // at 540.
            m_Views[v] = new SketchCanvas(m_Image, x + v * viewWidth, y, viewWidth, viewHeight, s_CameraPos, s_CameraRot, FieldOfView);
            if (superHard) m_Views[v].Fill((0x6B, 0x5B, 0x95), (0xC9, 0xA9, 0xD6));
            else m_Views[v].Fill((0xFF, 0xF3, 0xE0), (0xFF, 0xD6, 0xBF));
            var turn = ModelTransData.EulerMatrix(rootEuler);
            // The rear view turns the level half a circle about the vertical axis after its own
            // rotation; the camera is the same for both views.
            if (v == 1) turn *= Matrix4x4.CreateRotationY(MathF.PI);
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // then turn.
            m_Roots[v] = Matrix4x4.CreateScale(rootScale) * turn;
        }
    }

    public void DrawModel(PlacedModel model, ICollection<int>? hiddenParts = null)
    {
        for (int i = 0; i < model.Asset.Parts.Count; i++)
        {
            // Hidden parts are skipped by index without renumbering, so PartMatrix(i) still
            // belongs to part i.
            if (hiddenParts != null && hiddenParts.Contains(i)) continue;
            var part = model.Asset.Parts[i];
            var (verts, idx) = ModelPartGeometry.BuildSurface(part);
            var m = model.PartMatrix(i);
            Draw(verts, idx, m, (part.Tint.R, part.Tint.G, part.Tint.B));
        }
    }

    /// <summary>A grid block: a cube of side 2 (drawn 1.9) centred on its cell.</summary>
    public void DrawBlock(Vector3 center, (byte R, byte G, byte B) tint)
    {
        // Blocks 2 apart show a 0.1 gap between them, which keeps neighbours of the same tint
        // distinguishable.
        var (v, i) = Solid(ModelPrimitiveShape.Box, new Vector3(1.9f));
        Draw(v, i, Matrix4x4.CreateTranslation(center), tint);
    }

    /// <summary>A board: a slab over its holes' face, drawn as one plate per hole joined along the rows.</summary>
    public void DrawBoard(IReadOnlyList<BoardHole> holes, (byte R, byte G, byte B) tint)
    {
        foreach (var h in holes)
        {
            var n = new Vector3(h.Facing.X, h.Facing.Y, h.Facing.Z);
            var c = new Vector3(h.Position.X, h.Position.Y, h.Position.Z) + n * 0.08f;
            // The plate is thin along the facing and wide across it: facing (0, 0, 1) gives 1.3 ×
            // 1.3 × 0.16. This needs a unit facing along one axis. The 0.08 offset is half the
            // thickness, so the plate's back lies at the hole's position.
            var size = new Vector3(1.3f) - Vector3.Abs(n) * 1.14f;
            var (v, i) = Solid(ModelPrimitiveShape.Box, size);
            Draw(v, i, Matrix4x4.CreateTranslation(c), tint);
        }
        for (int a = 0; a < holes.Count; a++)
            for (int b = a + 1; b < holes.Count; b++)
            {
                var pa = new Vector3(holes[a].Position.X, holes[a].Position.Y, holes[a].Position.Z);
                var pb = new Vector3(holes[b].Position.X, holes[b].Position.Y, holes[b].Position.Z);
                // Only holes with the same facing and at most one grid step apart are joined.
                // Neighbours 2 apart pass, while diagonal ones, about 2.83 apart, do not.
                if (holes[a].Facing != holes[b].Facing || Vector3.Distance(pa, pb) > 2.01f) continue;
                var n = new Vector3(holes[a].Facing.X, holes[a].Facing.Y, holes[a].Facing.Z);
                var along = Vector3.Abs(pb - pa);
                // Holes 2 apart along x and facing z give a bar of 2.9 × 0.9 × 0.14. It reaches
                // 0.45 past both hole centres, and being slightly thinner than the 0.16 plates
                // about the same depth, it keeps its face from coinciding with theirs.
                var size = along + new Vector3(0.9f) - Vector3.Abs(n) * 0.76f;
                var (v, i) = Solid(ModelPrimitiveShape.Box, size);
                Draw(v, i, Matrix4x4.CreateTranslation((pa + pb) / 2 + n * 0.08f), tint);
            }
    }

    public void DrawScrew(SketchScrew screw, float headDiameter = 0.9f)
    {
        // A colour outside the table, such as -1 for none dealt, is drawn grey.
        var color = screw.Color >= 0 && screw.Color < ScrewColors.Length ? ScrewColors[screw.Color] : ((byte)0x90, (byte)0x90, (byte)0x90);
        var up = Matrix4x4.CreateFromQuaternion(Rotation.Euler(ModelCatalog.UpTo(screw.Facing)));
        // Facing must not be zero, as normalizing it would give NaN coordinates. The shift moves
        // the head's centre 0.12 out along the facing.
        var at = Matrix4x4.CreateTranslation(screw.Position + Vector3.Normalize(screw.Facing) * 0.12f);
        var (v, i) = Solid(ModelPrimitiveShape.Cylinder, new Vector3(headDiameter, 0.22f, headDiameter));
        Draw(v, i, up * at, color, screw.Covered ? 0.45f : 1f);
        if (screw.Marked)
        {
            // The white marker shares the head's centre but is taller, 0.3 against 0.22, so it
            // sticks out and can be seen. It stays at full brightness even on a covered screw.
            var (rv, ri) = Solid(ModelPrimitiveShape.Cylinder, new Vector3(headDiameter * 0.4f, 0.3f, headDiameter * 0.4f));
            Draw(rv, ri, up * at, (0xFF, 0xFF, 0xFF));
        }
    }

    /// <summary>
    /// Encodes the whole image, so for a cell of a contact sheet the result includes the other
    /// cells too.
    /// </summary>
    public byte[] Encode() => m_Image.Encode();

    private void Draw(IReadOnlyList<Vector3> verts, IReadOnlyList<int> idx, Matrix4x4 toRoot, (byte R, byte G, byte B) tint, float brightness = 1f)
    {
        // The mesh goes to root space first and then through the view's root matrix; swapping the
        // factors would misplace it.
        for (int v = 0; v < 2; v++) m_Views[v].Draw(verts, idx, toRoot * m_Roots[v], tint, brightness);
    }

    private static (List<Vector3>, List<int>) Solid(ModelPrimitiveShape shape, Vector3 size)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // The solid is built unrotated about the origin, leaving placement entirely to the
        // caller's matrix.
        ModelPartGeometry.AppendSurface(new ModelPrimitive(shape, Vector3.Zero, size, Vector3.Zero), verts, idx);
        return (verts, idx);
    }
}

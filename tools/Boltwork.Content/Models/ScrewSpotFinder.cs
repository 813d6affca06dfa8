using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>A place a screw could go: on part <see cref="Part"/>'s surface at <see cref="Position"/> (root space), facing out along <see cref="Normal"/>.</summary>
public sealed record ScrewSpot(int Part, Vector3 Position, Vector3 Normal);

/// <summary>
/// Finds where screws can sit on a placed model: points on the outward faces of each part's
/// primitives, far enough from the face's edges for a screw head, on faces that are not buried
/// in another solid and do not look down (the view starts from above and in front). Spots are
/// spaced about a screw head and a half apart on each face.
/// </summary>
public static class ScrewSpotFinder
{
    /// <summary>Head clearance to a face's edge, and the spacing of spots, in root units.</summary>
    public const float Inset = 0.5f, Spacing = 1.35f;

    public static List<ScrewSpot> Find(PlacedModel model)
    {
        var spots = new List<ScrewSpot>();
        foreach (var prim in model.Primitives)
            foreach (var (local, localNormal) in FaceSamples(prim.Primitive, model.NodeScale))
            {
                var p = Vector3.Transform(local, prim.ToRoot);
                var n = Vector3.Normalize(Vector3.TransformNormal(localNormal, prim.ToRoot));
                if (n.Y < -0.5f) continue;
                // the face must be open: just outside it no solid of any part
                if (model.IsInside(p + n * 0.03f)) continue;
                spots.Add(new ScrewSpot(prim.PartIndex, Round(p), Round(n, 4)));
            }
        return spots;
    }

    /// <summary>Rounded to <paramref name="digits"/> decimals, with −0 written as 0.</summary>
    public static Vector3 Round(Vector3 v, int digits = 3) => new(R(v.X, digits), R(v.Y, digits), R(v.Z, digits));

    private static float R(float v, int digits) => MathF.Round(v, digits) is var r && r == 0 ? 0 : r;

    /// <summary>Sample points and normals on the primitive's faces, in its own centred frame.</summary>
    private static IEnumerable<(Vector3, Vector3)> FaceSamples(ModelPrimitive p, float scale)
    {
        var h = p.Size * 0.5f;
        float inset = Inset / scale, spacing = Spacing / scale;
        switch (p.Shape)
        {
            case ModelPrimitiveShape.Cylinder:
            {
                float r0 = h.X, r1 = h.X * p.Taper;
                // side: rings up the column, points around each ring
                float slant = MathF.Sqrt((r0 - r1) * (r0 - r1) + 4 * h.Y * h.Y);
                foreach (float t in Steps(slant, inset, spacing))
                {
                    float u = (t + slant / 2) / slant;
                    float r = r0 + (r1 - r0) * u;
                    float y = -h.Y + 2 * h.Y * u;
                    int count = (int)MathF.Floor(MathF.Tau * r / spacing);
                    if (count < 2) count = r * scale >= 0.3f ? 2 : 0;
                    if (count == 0) continue;
                    for (int k = 0; k < count; k++)
                    {
                        // from the front (−z) round, so the front spot is its own mirror twin
                        float phi = k * MathF.Tau / count - MathF.PI / 2;
                        var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                        var n = Vector3.Normalize(radial * (2 * h.Y) + Vector3.UnitY * (r0 - r1));
                        yield return (radial * r + new Vector3(0, y, 0), n);
                    }
                }
                foreach (var (y, rr, ny) in new[] { (h.Y, r1, 1f), (-h.Y, r0, -1f) })
                {
                    if (rr * 2 < 0.6f / scale) continue;
                    yield return (new Vector3(0, y, 0), new Vector3(0, ny, 0));
                    float ring = rr - inset;
                    int count = (int)MathF.Floor(MathF.Tau * ring / spacing);
                    if (ring > spacing * 0.6f && count >= 3)
                        for (int k = 0; k < count; k++)
                        {
                            float phi = (k + 0.5f) * MathF.Tau / count - MathF.PI / 2;
                            yield return (new Vector3(MathF.Cos(phi) * ring, y, MathF.Sin(phi) * ring), new Vector3(0, ny, 0));
                        }
                }
                break;
            }
            case ModelPrimitiveShape.Wedge:
            {
                // the slope, the back face and the two side triangles
                float slope = MathF.Sqrt(4 * h.Y * h.Y + 4 * h.Z * h.Z);
                var slopeNormal = Vector3.Normalize(new Vector3(0, 2 * h.Z, -2 * h.Y));
                foreach (float t in Steps(slope, inset, spacing))
                    foreach (float x in Steps(2 * h.X, inset, spacing))
                    {
                        float u = (t + slope / 2) / slope;
                        yield return (new Vector3(x, -h.Y + 2 * h.Y * u, -h.Z + 2 * h.Z * u), slopeNormal);
                    }
                foreach (float y in Steps(2 * h.Y, inset, spacing))
                    foreach (float x in Steps(2 * h.X, inset, spacing))
                        yield return (new Vector3(x, y, h.Z), Vector3.UnitZ);
                foreach (float sx in new[] { -1f, 1f })
                {
                    // the triangle's inner point a third of the way from its right angle
                    var c = new Vector3(sx * h.X, -h.Y + 2 * h.Y / 3, h.Z - 2 * h.Z / 3);
                    if (MathF.Min(h.Y, h.Z) * 2 / 3 >= inset * 0.9f) yield return (c, new Vector3(sx, 0, 0));
                }
                break;
            }
            default:
            {
                for (int axis = 0; axis < 3; axis++)
                    foreach (float sign in new[] { 1f, -1f })
                    {
                        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                        foreach (float a in Steps(2 * Get(h, ua), inset, spacing))
                            foreach (float b in Steps(2 * Get(h, va), inset, spacing))
                            {
                                var q = Vector3.Zero;
                                Set(ref q, axis, sign * Get(h, axis));
                                Set(ref q, ua, a);
                                Set(ref q, va, b);
                                var n = Vector3.Zero;
                                Set(ref n, axis, sign);
                                yield return (q, n);
                            }
                    }
                break;
            }
        }
    }

    /// <summary>Positions along a face side of <paramref name="length"/>, centred: kept <paramref name="inset"/> from both ends, about <paramref name="spacing"/> apart; just the middle when the side is short.</summary>
    private static IEnumerable<float> Steps(float length, float inset, float spacing)
    {
        float usable = length - 2 * inset;
        if (usable < 0)
        {
            if (length >= inset) yield return 0;
            yield break;
        }
        int n = (int)MathF.Floor(usable / spacing) + 1;
        if (n == 1) { yield return 0; yield break; }
        float step = usable / (n - 1);
        for (int i = 0; i < n; i++) yield return -usable / 2 + i * step;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }
}

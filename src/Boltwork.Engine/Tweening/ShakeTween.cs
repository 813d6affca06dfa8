using System.Numerics;

namespace Boltwork.Engine.Tweening;

/// <summary>
/// A node's local position shaken about its place (see <see cref="NodeTweens.TweenShakePosition(Node, float, Vector3, int, float, bool, bool)"/>).
/// The moves are drawn when the shake starts: each goes roughly back the way the last came,
/// turned by up to the randomness; they follow each other in equal time shares.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Node m_Node;
    private readonly float m_Duration;
    private readonly Vector3 m_Strength;
    private readonly int m_Vibrato;
    private readonly float m_Randomness;
    private readonly bool m_Snapping;
    private readonly bool m_FadeOut;
    private readonly IRandomSource m_Random;
    private Vector3 m_Origin;
    private Vector3[] m_Points = [];

    internal ShakeTween(TweenRunner runner, Node node, float duration, Vector3 strength, int vibrato, float randomness,
        bool snapping, bool fadeOut, IRandomSource random)
        : base(runner, Ease.Linear)
    {
        m_Node = node ?? throw new ArgumentNullException(nameof(node));
        m_Duration = CleanTime(duration, "duration");
        m_Strength = strength;
        m_Vibrato = Math.Max(1, vibrato);
        m_Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        m_Snapping = snapping;
        m_FadeOut = fadeOut;
        m_Random = random;
    }

    internal override double LoopLength => m_Duration;

    private protected override string KindName => "shake";

    /// <summary>Where the node shakes about (read when the shake started).</summary>
    public Vector3 Origin => m_Origin;

    /// <summary>The offsets from the origin, in order, from the start (zero) back to zero at the end.</summary>
    public IReadOnlyList<Vector3> Offsets => m_Points;

    private protected override bool Begin()
    {
        m_Origin = m_Node.LocalPosition;
        int moves = Math.Max(2, (int)MathF.Round(m_Vibrato * m_Duration));
        var points = new Vector3[moves + 1];
        bool planar = m_Strength.Z == 0f;
        var direction = RandomDirection(planar);
        for (int k = 1; k < moves; k++)
        {
            if (k > 1) direction = TurnAway(-direction, planar);
            float share = m_FadeOut ? 1f - (k - 1f) / (moves - 1f) : 1f;
            points[k] = direction * m_Strength * share;
        }
        m_Points = points;
        return true;
    }

    private protected override void Apply(float progress, float eased, bool fire)
    {
        Vector3 offset;
        if (progress >= 1f || m_Points.Length < 2)
        {
            offset = Vector3.Zero;
        }
        else
        {
            int segments = m_Points.Length - 1;
            float x = Math.Clamp(eased, 0f, 1f) * segments;
            int i = Math.Min((int)x, segments - 1);
            offset = Vector3.Lerp(m_Points[i], m_Points[i + 1], x - i);
        }
        var p = m_Origin + offset;
        if (m_Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        m_Node.LocalPosition = p;
    }

    private Vector3 RandomDirection(bool planar)
    {
        float phi = m_Random.Range(0f, MathF.Tau);
        if (planar) return new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
        float z = m_Random.Range(-1f, 1f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary><paramref name="back"/> turned by a random angle within the randomness.</summary>
    private Vector3 TurnAway(Vector3 back, bool planar)
    {
        float angle = m_Random.Range(-m_Randomness, m_Randomness) * Rotation.Deg2Rad;
        Vector3 axis;
        if (planar)
        {
            axis = Vector3.UnitZ;
        }
        else
        {
            axis = Vector3.Cross(back, RandomDirection(false));
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axis = Vector3.Normalize(axis);
        }
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}

using System.Numerics;

namespace Boltwork.Engine.Rendering;

public enum EmitterShape { Point, Sphere, Circle, Cone }

/// <summary>
/// CPU particles drawn as camera-facing quads. Particles live in the node's local space, so
/// they follow the node and scale with it (an emitter under a UI rectangle works in UI units).
/// <see cref="Play"/> starts a run of <see cref="Duration"/> seconds (repeating when
/// <see cref="Loop"/>); <see cref="Stop"/> ends emission and lets live particles finish, or
/// clears them. A fixed pool: steady emission allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
    }

    private Particle[] m_Particles = new Particle[64];
    private int m_Count;
    private float m_Time;
    private float m_EmitDebt;
    private bool m_BurstDone;
    private IRandomSource? m_Random;

    // ---- settings ----------------------------------------------------------------------
    /// <summary>Seconds one run lasts.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Starts playing when the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Uses unscaled time (keeps running while the game's time scale is 0).</summary>
    public bool UnscaledTime { get; set; }
    public float EmissionRate { get; set; } = 20f;
    /// <summary>Particles emitted at once when a run starts.</summary>
    public int Burst { get; set; }
    public int MaxParticles { get; set; } = 200;
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 0.5f;
    public float SpeedMax { get; set; } = 1.5f;
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.2f;
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone in degrees (the cone opens along the node's +y).</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Multiplies sizes and speeds of the whole effect.</summary>
    public float Scale { get; set; } = 1f;
    public Sprite? Sprite { get; set; }

    private Material[] m_Materials = Array.Empty<Material>();

    /// <summary>
    /// The renderer's materials as assigned: the first draws the particles (its colour tints
    /// them, its main texture, when set, replaces the sprite), the second their trails. This
    /// emitter draws no trails, so a second material is kept but not drawn.
    /// </summary>
    public Material[] SharedMaterials
    {
        get => (Material[])m_Materials.Clone();
        set => m_Materials = (value ?? Array.Empty<Material>()).Where(m => m != null).ToArray();
    }
    public BlendMode Blend { get; set; } = BlendMode.Additive;

    // ---- state -------------------------------------------------------------------------
    public bool IsPlaying { get; private set; }
    public int ParticleCount => m_Count;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || m_Count > 0;
    /// <summary>Seconds into the current run.</summary>
    public float Time => m_Time;

    public void Play()
    {
        IsPlaying = true;
        m_Time = 0;
        m_EmitDebt = 0;
        m_BurstDone = false;
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => m_Count = 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Simulate(UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame does this).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_Particles[i] = m_Particles[--m_Count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        if (!m_BurstDone)
        {
            m_BurstDone = true;
            for (int i = 0; i < Burst; i++) Emit();
        }
        float step = MathF.Min(dt, MathF.Max(0, Duration - m_Time));
        m_EmitDebt += EmissionRate * (Loop ? dt : step);
        while (m_EmitDebt >= 1) { m_EmitDebt -= 1; Emit(); }
        m_Time += dt;
        if (m_Time >= Duration)
        {
            if (Loop && Duration > 0) { m_Time %= Duration; m_BurstDone = false; }
            else IsPlaying = false;
        }
    }

    private void Emit()
    {
        int max = Math.Clamp(MaxParticles, 0, 10000);
        if (m_Count >= max) return;
        if (m_Count == m_Particles.Length) Array.Resize(ref m_Particles, Math.Min(max, m_Particles.Length * 2));
        var rng = m_Random ??= EngineContext.Current.NewRandom();
        Vector3 dir = RandomDirection(rng);
        Vector3 start = Shape switch
        {
            EmitterShape.Point => Vector3.Zero,
            EmitterShape.Circle => new Vector3(dir.X, dir.Y, 0) * ShapeRadius,
            EmitterShape.Cone => Vector3.Zero,
            _ => dir * ShapeRadius * MathF.Cbrt(rng.Range(0f, 1f)),
        };
        if (Shape == EmitterShape.Circle) dir = new Vector3(dir.X, dir.Y, 0).LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(dir.X, dir.Y, 0)) : Vector3.UnitX;
        if (Shape == EmitterShape.Cone)
        {
            float a = ConeAngle * MathF.PI / 180 * MathF.Sqrt(rng.Range(0f, 1f));
            float phi = rng.Range(0f, MathF.Tau);
            dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
        }
        m_Particles[m_Count++] = new Particle
        {
            Position = start,
            Velocity = dir * rng.Range(SpeedMin, SpeedMax),
            Age = 0,
            Lifetime = MathF.Max(0.01f, rng.Range(LifetimeMin, LifetimeMax)),
            Size = rng.Range(SizeMin, SizeMax),
            Spin = rng.Range(0f, MathF.Tau),
        };
    }

    private static Vector3 RandomDirection(IRandomSource rng)
    {
        float z = rng.Range(-1f, 1f);
        float phi = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    protected internal override void Collect(RenderCollector collector)
    {
        if (m_Count == 0) return;
        var sprite = Sprite ?? BuiltinSprites.SoftDot;
        var material = m_Materials.Length > 0 ? m_Materials[0] : null;
        var texture = material?.MainTexture ?? sprite.Texture;
        var tint = material?.Color ?? Color.White;
        var world = Node.LocalToWorldMatrix;
        var camRot = collector.Camera.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var ls = Node.LossyScale;
        float nodeScale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z))) * Scale;
        var uv0 = material?.MainTexture != null ? Vector2.Zero : sprite.UvMin;
        var uv1 = material?.MainTexture != null ? Vector2.One : sprite.UvMax;
        float alpha = collector.Alpha;
        int first = collector.Quads.Count;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            float t = p.Age / p.Lifetime;
            var centre = Vector3.Transform(p.Position * Scale, world);
            float half = p.Size * (1 + (EndSize - 1) * t) * nodeScale * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, t) * tint;
            c.A *= alpha;
            float cs = MathF.Cos(p.Spin) * half, sn = MathF.Sin(p.Spin) * half;
            var ax = right * cs + up * sn;
            var ay = up * cs - right * sn;
            collector.Quads.AddQuad(centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, uv0, uv1, c.ToColor32());
        }
        collector.AddQuads(first, new QuadState(texture, Blend), collector.Camera.DepthOf(world.Translation));
    }
}

using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The avatar views drawn in code: a portrait inside its frame, and three level effects for
/// framed levels 0, 1 and 2 (a warm glow with drifting sparkles; turning pale rays with rising
/// sparkles; turning golden rays, a pink glow and a circle of twinkling stars). Their pictures are
/// drawn once per process; <see cref="Build{T}"/> makes a view of any size.
/// </summary>
public static class AvatarArt
{
    public const string Glow = "glow";
    public const string Rays = "rays";
    public const string Sparkle = "sparkle";

    public const int EffectCount = 3;

    /// <summary>The portrait's share of the frame's side (the frame's ring sits over the portrait's edge).</summary>
    public const float AvatarScale = 0.8f;

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(BuildAtlas);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    private static SpriteAtlas BuildAtlas()
    {
        var b = new SpriteAtlas.Builder("avatar_effects");
        b.Add(Glow, DrawGlow());
        b.Add(Rays, DrawRays());
        b.Add(Sparkle, DrawSparkle());
        return b.Build();
    }

    /// <summary>A white disc fading out from its middle (tinted per effect).</summary>
    private static PixelCanvas DrawGlow()
    {
        var c = new PixelCanvas(128, 128);
        c.Fill(PixelCanvas.Circle(64, 64, 63), (x, y) =>
        {
            float d = MathF.Min(1f, new Vector2(x - 64, y - 64).Length() / 63f);
            float a = (1 - d) * (1 - d);
            return new Color(1, 1, 1, a);
        }, 0f);
        return c;
    }

    /// <summary>Twelve soft wedges round the middle.</summary>
    private static PixelCanvas DrawRays()
    {
        var c = new PixelCanvas(192, 192);
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            var tip1 = new Vector2(96 + MathF.Cos(a - 0.12f) * 95, 96 + MathF.Sin(a - 0.12f) * 95);
            var tip2 = new Vector2(96 + MathF.Cos(a + 0.12f) * 95, 96 + MathF.Sin(a + 0.12f) * 95);
            c.Fill(PixelCanvas.Polygon(new[] { new Vector2(96, 96), tip1, tip2 }), (x, y) =>
            {
                float d = MathF.Min(1f, new Vector2(x - 96, y - 96).Length() / 95f);
                return new Color(1, 1, 1, 0.85f * (1 - d));
            }, 1.5f);
        }
        return c;
    }

    /// <summary>A four-pointed twinkle with a bright core: the particles' picture.</summary>
    private static PixelCanvas DrawSparkle()
    {
        var c = new PixelCanvas(48, 48);
        c.Fill(PixelCanvas.Star(24, 24, 23, 5, 4), Color.White, 1.5f);
        c.Fill(PixelCanvas.Circle(24, 24, 6), Color.White);
        return c;
    }

    /// <summary>
    /// A view of <paramref name="size"/> under <paramref name="parent"/>: the level effects
    /// behind, the portrait, the frame, and the effects' particles over them. The view starts
    /// (<see cref="CommonAvatarUI.Init"/>) once it is built, after <paramref name="setUp"/>.
    /// </summary>
    public static T Build<T>(Node parent, float size, string name = "Avatar", Action<T>? setUp = null) where T : CommonAvatarUI, new()
    {
        var content = PopupArt.Rect(name, parent, new Vector2(size, size));
        // Built inactive, so the view wakes with its pieces in place.
        content.Node.SetActive(false);
        var view = content.Node.AddComponent<T>();
        view.m_Content = content;
        var effects = PopupArt.Rect("LevelEffects", content.Node, new Vector2(size, size));
        for (int level = 0; level < EffectCount; level++)
            view.m_LevelEffectList.Add(BuildEffect(effects.Node, level, size, view.m_UIParticles));
        var avatar = PopupArt.Image("AvatarImage", content.Node, new Vector2(size * AvatarScale, size * AvatarScale), Vector2.Zero, null);
        avatar.RaycastTarget = false;
        view.m_Avatar = avatar;
        var frame = PopupArt.Image("FrameImage", content.Node, new Vector2(size, size), Vector2.Zero, null);
        frame.RaycastTarget = false;
        view.m_Frame = frame;
        setUp?.Invoke(view);
        content.Node.SetActive(true);
        return view;
    }

    /// <summary>The player's avatar as a button: the portrait takes the taps.</summary>
    public static AvatarUIBtn BuildButton(Node parent, float size, string name = "AvatarBtn") => Build<AvatarUIBtn>(parent, size, name, view =>
    {
        view.m_Avatar!.RaycastTarget = true;
        view.Node.AddComponent<Boltwork.Engine.UI.UIButton>();
        view.m_Btn = view.Node.AddComponent<ButtonTouchEffect>();
        view.m_Rect = view.m_Content;
    });

    private static readonly (Color Glow, Color Rays, Color Spark, Color SparkEnd)[] s_Looks =
    [
        (Color.Hex("#FFC83D").WithAlpha(0.9f), Color.White.WithAlpha(0f), Color.Hex("#FFE27A"), Color.Hex("#FFB03D").WithAlpha(0f)),
        (Color.Hex("#5CB8FF").WithAlpha(0.8f), Color.Hex("#7CC7FF").WithAlpha(0.95f), Color.Hex("#E8F6FF"), Color.Hex("#5CB8FF").WithAlpha(0f)),
        (Color.Hex("#FF7EB6").WithAlpha(0.7f), Color.Hex("#FFD23F").WithAlpha(0.9f), Color.Hex("#FFE98A"), Color.Hex("#FF7EB6").WithAlpha(0f)),
    ];

    private static Node BuildEffect(Node parent, int level, float size, List<ParticleEmitter> particles)
    {
        var look = s_Looks[level];
        var effect = PopupArt.Rect($"Level_{level}", parent, new Vector2(size, size)).Node;
        if (level > 0)
        {
            var rays = PopupArt.Image("Rays", effect, new Vector2(size * 1.75f, size * 1.75f), Vector2.Zero, Atlas.Get(Rays));
            rays.Color = look.Rays;
            rays.RaycastTarget = false;
            rays.Node.AddComponent<UISpin>().m_DegreesPerSecond = level == 1 ? -18f : 30f;
        }
        var glow = PopupArt.Image("Glow", effect, new Vector2(size * 1.5f, size * 1.5f), Vector2.Zero, Atlas.Get(Glow));
        glow.Color = look.Glow;
        glow.RaycastTarget = false;

        // Particle sizes and distances are in tenths of the view's units: the view scales them by 10.
        float unit = size / 220f;
        var node = new Node("Particles", effect);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.Sprite = Atlas.Get(Sparkle);
        emitter.Blend = BlendMode.Alpha;
        emitter.StartColor = look.Spark;
        emitter.EndColor = look.SparkEnd;
        emitter.Shape = EmitterShape.Circle;
        emitter.ShapeRadius = 10.5f * unit;
        emitter.EndSize = 0.3f;
        switch (level)
        {
            case 0:
                emitter.EmissionRate = 5;
                emitter.SizeMin = 1.6f * unit; emitter.SizeMax = 2.6f * unit;
                emitter.SpeedMin = 0.2f * unit; emitter.SpeedMax = 0.6f * unit;
                emitter.LifetimeMin = 1.2f; emitter.LifetimeMax = 1.8f;
                break;
            case 1:
                emitter.EmissionRate = 8;
                emitter.SizeMin = 1.8f * unit; emitter.SizeMax = 3f * unit;
                emitter.SpeedMin = 0.4f * unit; emitter.SpeedMax = 1f * unit;
                emitter.Gravity = new Vector3(0, 1.5f * unit, 0);
                emitter.LifetimeMin = 1f; emitter.LifetimeMax = 1.6f;
                break;
            default:
                emitter.EmissionRate = 14;
                emitter.ShapeRadius = 11.5f * unit;
                emitter.SizeMin = 2.2f * unit; emitter.SizeMax = 3.6f * unit;
                emitter.SpeedMin = 0.1f * unit; emitter.SpeedMax = 0.5f * unit;
                emitter.LifetimeMin = 0.8f; emitter.LifetimeMax = 1.4f;
                break;
        }
        particles.Add(emitter);
        return effect;
    }
}

/// <summary>Turns its node steadily about the screen's axis, in real time (a level effect's rays).</summary>
public sealed class UISpin : Component
{
    public float m_DegreesPerSecond = 20f;

    protected override void Update()
    {
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + m_DegreesPerSecond * Time.UnscaledDeltaTime) % 360f);
    }
}

using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The one light of the scene: a directional key light and an ambient fill. No shadows.
/// The default is soft daylight from the upper left front.
/// </summary>
public sealed class SceneLighting
{
    private Vector3 m_Direction = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));

    /// <summary>The direction the light travels (world space, normalised when set).</summary>
    public Vector3 Direction
    {
        get => m_Direction;
        set => m_Direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : m_Direction;
    }

    public Color LightColor { get; set; } = new(1f, 0.98f, 0.94f);
    public float Intensity { get; set; } = 1.0f;
    public Color AmbientColor { get; set; } = new(0.86f, 0.9f, 1f);
    public float AmbientIntensity { get; set; } = 0.45f;
}

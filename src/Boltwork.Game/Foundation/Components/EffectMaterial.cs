using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Gives an effect's images and particle emitters two shared materials, a square one and a trail
/// one, in fixed slot patterns set in the template: the images take the square material; each
/// emitter list gets its own pattern of [particles, trails].
/// <code>
/// effect.m_SquareParticles.Add(sparks);
/// effect.Init(squareMaterial, trailMaterial);   // sparks draw with [square]
/// </code>
/// </summary>
public sealed class EffectMaterial : Component
{
    public List<UIImage>? m_SquareImages = new();
    public List<ParticleEmitter>? m_SquareParticles = new();
    public List<ParticleEmitter>? m_TrailParticles = new();
    public List<ParticleEmitter>? m_SquareTrailParticles = new();
    public List<ParticleEmitter>? m_TrailSquareParticles = new();
    public List<ParticleEmitter>? m_OnlyTrailParticles = new();

    /// <summary>Sets the six lists' materials in order; an empty or missing list is skipped.</summary>
    public void Init(Material square, Material trail)
    {
        InitSquareImages(square);
        InitSquareParticles(square);
        InitTrailParticles(trail);
        InitSquareTrailParticles(square, trail);
        InitTrailSquareParticles(trail, square);
        InitOnlyTrailParticles(trail);
    }

    public void InitSquareImages(Material square)
    {
        if (m_SquareImages == null) return;
        foreach (var image in m_SquareImages)
            if (image.IsAlive()) image.Material = square;
    }

    public void InitSquareParticles(Material square) => Give(m_SquareParticles, square);

    public void InitTrailParticles(Material trail) => Give(m_TrailParticles, trail);

    public void InitSquareTrailParticles(Material square, Material trail) => Give(m_SquareTrailParticles, square, trail);

    public void InitTrailSquareParticles(Material trail, Material square) => Give(m_TrailSquareParticles, trail, square);

    public void InitOnlyTrailParticles(Material trail) => Give(m_OnlyTrailParticles, trail, trail);

    private static void Give(List<ParticleEmitter>? emitters, params Material[] materials)
    {
        if (emitters == null) return;
        foreach (var emitter in emitters)
            if (emitter.IsAlive()) emitter.SharedMaterials = materials;
    }
}

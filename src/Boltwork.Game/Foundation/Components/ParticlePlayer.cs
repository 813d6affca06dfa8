using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Shows a particle effect for a set time at a set scale. The base scales of the nodes to scale
/// are recorded on the first <see cref="Init(float)"/> only, so a later scale never compounds.
/// <code>
/// player.Init(playTime: 1.2f, scale: 2f);
/// player.Play();   // shown now, hidden again after 1.2 s
/// </code>
/// </summary>
public sealed class ParticlePlayer : Component
{
    /// <summary>The node holding the effect.</summary>
    public Node? m_ParticleObj;
    /// <summary>The nodes to scale.</summary>
    public List<Node> m_ScaleTrans = new();
    /// <summary>Their base scales, recorded once.</summary>
    public List<Vector3>? m_TransDefaultScales;
    /// <summary>Seconds the effect stays visible after <see cref="Play"/>.</summary>
    public float m_PlayTime;
    /// <summary>The current scale factor.</summary>
    public float m_Scale = 1f;

    /// <summary>Sets the scale: hides the effect and puts each scale node at its base scale times <paramref name="scale"/>.</summary>
    public void Init(float scale)
    {
        m_Scale = scale;
        if (m_TransDefaultScales == null)
        {
            m_TransDefaultScales = new List<Vector3>(m_ScaleTrans.Count);
            foreach (var node in m_ScaleTrans) m_TransDefaultScales.Add(node.IsAlive() ? node.LocalScale : Vector3.One);
        }
        SetActive(false);
        for (int i = 0; i < m_ScaleTrans.Count && i < m_TransDefaultScales.Count; i++)
        {
            var node = m_ScaleTrans[i];
            if (node.IsAlive()) node.LocalScale = m_TransDefaultScales[i] * scale;
        }
    }

    public void Init(float playTime, float scale)
    {
        m_PlayTime = playTime;
        Init(scale);
    }

    /// <summary>Shows or hides the effect node.</summary>
    public void SetActive(bool active)
    {
        if (m_ParticleObj != null) m_ParticleObj.SafeSetActive(active);
    }

    /// <summary>Shows the effect and hides it again after the play time (at once for 0 or less).</summary>
    public void Play()
    {
        SetActive(true);
        this.DelayInvoke(() => SetActive(false), m_PlayTime);
    }
}

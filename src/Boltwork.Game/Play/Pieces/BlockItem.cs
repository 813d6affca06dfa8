using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// A block of a block level: held fast on the grid while it holds a screw, falling once its last
/// screw has gone, and drawn see-through and darker while the player holds it to look behind.
/// <see cref="m_Materials"/> are the see-through material, then the opaque one; each block works on
/// copies of its own, made once, so taking and showing a block makes no garbage.
/// </summary>
public sealed class BlockItem : ItemBase
{
    /// <summary>Brightness and alpha of a held block.</summary>
    public const float SelectedGrey = 0.4f;
    public const float SelectedAlpha = 0.5f;

    public RigidBody m_Rigid = null!;
    public Material[] m_Materials = Array.Empty<Material>();

    private Material? m_OwnAlpha, m_OwnOpaque;
    private Color m_DefaultColor = Color.White;

    public BlockData? Data { get; private set; }

    public Color DefaultColor => m_DefaultColor;

    public override void OnCreate()
    {
        if (m_Materials.Length >= 2)
        {
            m_OwnAlpha = OwnCopy(m_Materials[0]);
            m_OwnOpaque = OwnCopy(m_Materials[1]);
            m_Renderer.SetOwnMaterial(0, m_OwnOpaque);
        }
        else Log.Warning($"BlockItem \"{Node.Path}\": needs a see-through and an opaque material, has {m_Materials.Length}");
        m_DefaultColor = m_Renderer.Material?.Color ?? Color.White;
        m_Rigid.CollisionDetection = CollisionDetectionMode.Continuous;
    }

    private static Material OwnCopy(Material m) => new(m) { Name = m.Name + " (Instance)" };

    public void Show(BlockData data)
    {
        Data = data;
        Node.Name = ItemNames.Block(data.Index);
        data.SetTrans(TransPose);
        UpdateFreeze(FreezeState.Freeze_All);
        ResetBody();
        SetColorAlpha(1f, 1f);
    }

    /// <summary>Falls when free, held fast otherwise (a block never swings).</summary>
    public void UpdateFreeze(FreezeState state)
    {
        if (state == FreezeState.Freedom) m_Rigid.Release();
        else m_Rigid.Hold();
    }

    /// <summary>Applies the freeze state its record gives now, and returns it.</summary>
    public FreezeState UpdateFreeze()
    {
        var state = Data?.GetFreezeState() ?? FreezeState.Freeze_All;
        UpdateFreeze(state);
        return state;
    }

    public void UpdateSelectedState(bool selected)
    {
        if (selected) SetColorAlpha(SelectedGrey, SelectedAlpha);
        else SetColorAlpha(1f, 1f);
    }

    /// <summary>The see-through material below full alpha, the opaque one at full; the default colour scaled.</summary>
    public void SetColorAlpha(float grey, float alpha)
    {
        var material = alpha < 1f ? m_OwnAlpha : m_OwnOpaque;
        if (material != null) m_Renderer.SetOwnMaterial(0, material);
        var c = m_DefaultColor;
        SetColor(new Color(c.R * grey, c.G * grey, c.B * grey, c.A * alpha));
    }

    public bool IsDropOver() => m_Rigid.Node.Position.Y < PieceTemplates.FallLimit;

    public override void OnRecycle()
    {
        Data = null;
        UpdateFreeze(FreezeState.Freeze_All);
        ResetBody();
    }

    private void ResetBody()
    {
        m_Rigid.Node.LocalPosition = Vector3.Zero;
        m_Rigid.Node.LocalEulerAngles = Vector3.Zero;
    }
}

using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One thumbnail of the level preview strip: the level's preview picture, enlarged and framed by
/// its difficulty grade while it is the level played (with the super-hard mark on such a level),
/// else smaller and faded, with a tick once won.
/// </summary>
public sealed class LevelPreviewItem : Component
{
    public static readonly Color UnselectedColor = new(1f, 1f, 1f, 0.3f);
    public static readonly Vector3 SelectedScale = Vector3.One;
    public static readonly Vector3 UnselectedScale = new(0.75f);

    public Node? m_Obj;
    public UIRect? m_Rect;
    public Node? m_SelectedBGObj;
    public UIImage? m_SelectedBGImage;
    /// <summary>The frame of the level played, one per difficulty grade 0, 1, 2.</summary>
    public Sprite?[] m_SelectedBGSprites = [];
    public UIRect? m_PreviewRect;
    public UIImage? m_PreviewImage;
    public Node? m_DoneObj;
    public Node? m_HardMarkObj;

    /// <summary>Its place in the strip; hidden until shown.</summary>
    public void Init(Vector2 showPos)
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = showPos;
        Hide();
    }

    public void Show(GameLevel gameLevel, PlayState playState)
    {
        m_Obj?.SafeSetActive(true);
        if (m_PreviewImage != null) m_PreviewImage.Sprite = LevelAssetManager.Instance.GetPreviewSprite(gameLevel.Name);
        bool playing = playState == PlayState.Playing;
        m_SelectedBGObj?.SafeSetActive(playing);
        m_HardMarkObj?.SafeSetActive(playing && gameLevel.IsSuperHard());
        if (playing && m_SelectedBGImage != null)
        {
            int grade = gameLevel.GetHardLevel();
            if (grade >= 0 && grade < m_SelectedBGSprites.Length) m_SelectedBGImage.Sprite = m_SelectedBGSprites[grade];
        }
        if (m_PreviewRect != null) m_PreviewRect.Node.LocalScale = playing ? SelectedScale : UnselectedScale;
        if (m_PreviewImage != null) m_PreviewImage.Color = playing ? Color.White : UnselectedColor;
        m_DoneObj?.SafeSetActive(playState == PlayState.Done);
    }

    public void Hide() => m_Obj?.SafeSetActive(false);

    /// <summary>The world position of the thumbnail's place.</summary>
    public Vector3 GetRectPos() => m_Rect != null ? m_Rect.Node.Position : Node.Position;
}

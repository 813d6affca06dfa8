using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level preview strip of the level screen: the five levels of the current stage (levels
/// 1–5, 6–10 …) as thumbnails, the one played enlarged and framed, those before it ticked, those
/// after it faded, and a light turning behind a super-hard level played. The strip shifts 9 units
/// towards the middle when the level played is the first or the last of its stage; its
/// background follows the level's place in the stage. The first tutorial level (0) shows no strip.
/// <code>
/// strip.Init();                         // once: the five thumbnails
/// strip.Show(gameLevel.Level);          // every level shown
/// </code>
/// </summary>
public sealed class LevelPreviewUI : Component
{
    public const int ItemCount = 5;
    public const float ItemSpacing = 115.5f;
    public const float EdgeShift = 9f;
    /// <summary>Seconds of one whole turn of the light, the wrong way round the clock.</summary>
    public const float LightTurnTime = 30f;

    public Node? m_Obj;
    public UIRect? m_Rect;
    public UIRect? m_HardLightRect;
    public UIImage? m_BGImage;
    /// <summary>The background by the level's place in its stage, 0 to 4.</summary>
    public Sprite?[] m_BGSprites = [];
    public UIRect? m_LevelPreviewParent;
    public LevelPreviewItem? m_LevelPreviewPrefab;
    public List<LevelPreviewItem> m_LevelPreviewList = new();

    private Tween? m_LightAni;

    /// <summary>Makes the five thumbnails from the hidden template, at −231, −115.5, 0, 115.5 and 231.</summary>
    public void Init()
    {
        if (m_LevelPreviewPrefab == null || m_LevelPreviewParent == null) return;
        m_LevelPreviewPrefab.Node.SafeSetActive(false);
        foreach (var old in m_LevelPreviewList)
            if (old.IsAlive()) old.Node.Destroy();
        m_LevelPreviewList.Clear();
        for (int i = 0; i < ItemCount; i++)
        {
            var node = EngineRuntime.Current.Templates.Copy(m_LevelPreviewPrefab.Node, m_LevelPreviewParent.Node);
            var item = node?.GetComponent<LevelPreviewItem>();
            if (item == null)
            {
                node?.Destroy();
                continue;
            }
            item.Node.Name = $"LevelPreview_{i}";
            item.Init(new Vector2((i - 2) * ItemSpacing, 0));
            m_LevelPreviewList.Add(item);
        }
    }

    /// <summary>Shows the stage of <paramref name="level"/> (the number of the level shown); hides the strip for level 0 and below.</summary>
    public void Show(int level)
    {
        if (level <= 0)
        {
            m_Obj?.SafeSetActive(false);
            return;
        }
        m_Obj?.SafeSetActive(true);
        StopLight();

        int p = (level - 1) % ItemCount;
        if (m_Rect != null)
            m_Rect.AnchoredPosition = new Vector2(p == 0 ? EdgeShift : p == ItemCount - 1 ? -EdgeShift : 0f, m_Rect.AnchoredPosition.Y);
        if (m_BGImage != null && p < m_BGSprites.Length) m_BGImage.Sprite = m_BGSprites[p];

        var assets = LevelAssetManager.Instance;
        var player = PlayerModule.Instance;
        for (int i = 0; i < m_LevelPreviewList.Count; i++)
        {
            var item = m_LevelPreviewList[i];
            var gameLevel = player.GetGameLevel(assets.LevelGroupIndex, assets.IsServerLevel, level - p + i);
            if (gameLevel == null)
            {
                item.Hide();
                continue;
            }
            var state = gameLevel.Level > level ? PlayState.Locked : gameLevel.Level < level ? PlayState.Done : PlayState.Playing;
            item.Show(gameLevel, state);
            if (state == PlayState.Playing && gameLevel.IsSuperHard()) StartLight(item.GetRectPos());
        }
    }

    /// <summary>The turning light behind the level played, from its world position.</summary>
    private void StartLight(Vector3 at)
    {
        if (m_HardLightRect == null) return;
        var light = m_HardLightRect.Node;
        light.Position = at;
        light.SafeSetActive(true);
        m_LightAni = light.DOLocalRotate(Vector3.Zero, new Vector3(0, 0, -360f), LightTurnTime)
            .WithEase(Ease.Linear).WithLoops(-1).WithTarget(light);
    }

    private void StopLight()
    {
        m_LightAni?.Stop(complete: false);
        m_LightAni = null;
        if (m_HardLightRect == null) return;
        var light = m_HardLightRect.Node;
        light.StopTweens();
        light.SafeSetActive(false);
        light.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>True while the light turns.</summary>
    public bool IsLightTurning => m_LightAni is { IsAlive: true };

    protected override void OnDestroy() => m_LightAni?.Stop(complete: false);
}

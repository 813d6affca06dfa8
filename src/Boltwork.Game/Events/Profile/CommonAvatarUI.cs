using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A portrait in its frame, with the frame's level effect around it (one of
/// <see cref="m_LevelEffectList"/>, by the frame's level). The lists of players, the event screens
/// and the pass show avatars through it; <see cref="SelfAvatarUI"/> follows the player's own choice.
/// </summary>
public class CommonAvatarUI : Component
{
    /// <summary>The particles' scale per unit of <see cref="m_Content"/>'s horizontal scale.</summary>
    public const float ParticleScale = 10f;

    public UIRect? m_Content;
    public UIImage? m_Avatar;
    public UIImage? m_Frame;
    public List<Node> m_LevelEffectList = new();
    public List<ParticleEmitter> m_UIParticles = new();

    private Dictionary<DecorateType, UIImage?>? m_UIDict;
    private bool m_IsInit;

    /// <summary>Run once when the view is made.</summary>
    protected override void Awake() => Init();

    protected override void OnDestroy() => Destroy();

    /// <summary>Every level effect hidden, the images by kind, the particles scaled to the view.</summary>
    public virtual void Init()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        HideEffect();
        BuildUIDict();
        float scale = ParticleScale * (m_Content != null ? m_Content.Node.LocalScale.X : 1f);
        var (layer, order) = CanvasSorting();
        foreach (var particle in m_UIParticles)
        {
            if (!particle.IsAlive()) continue;
            particle.Scale = scale;
            // Over the view's own pictures, in whatever canvas the view stands.
            particle.SortingLayerName = layer;
            particle.SortingOrder = order + 1;
        }
    }

    /// <summary>The sorting layer and order the view's canvas draws at (its own or the one it takes after).</summary>
    private (string Layer, int Order) CanvasSorting()
    {
        var canvas = UICanvas.Of(Node);
        while (canvas is { OverrideSorting: false, ParentCanvas: { } parent }) canvas = parent;
        return canvas != null ? (canvas.SortingLayerName, canvas.SortingOrder) : (SortingLayers.UI, 0);
    }

    /// <summary>Run when the view goes; nothing here.</summary>
    public virtual void Destroy() { }

    private Dictionary<DecorateType, UIImage?> BuildUIDict()
        => m_UIDict ??= new Dictionary<DecorateType, UIImage?> { [DecorateType.Avatar] = m_Avatar, [DecorateType.Frame] = m_Frame };

    /// <summary>The image that shows decorations of that kind, or none.</summary>
    public UIImage? GetUI(DecorateType type) => BuildUIDict().GetValueOrDefault(type);

    /// <summary>
    /// Shows decoration <paramref name="id"/> of its kind; a frame shown with
    /// <paramref name="showEffect"/> brings its level effect, anything else leaves the effects as
    /// they are. A frame id the game has no picture for (a damaged saved choice) shows frame 0.
    /// </summary>
    public void SetDecorateUI(DecorateType type, int id, bool showEffect)
    {
        var image = GetUI(type);
        if (image == null) return;
        var assets = AssetManager.Instance;
        if (type == DecorateType.Frame && (id < 0 || id >= assets.GetDecorateListCount(DecorateType.Frame)))
        {
            Log.Warning($"Avatar view: there is no frame {id}; frame 0 is shown");
            id = 0;
        }
        image.Sprite = assets.GetDecorateSprite(type, id);
        if (type == DecorateType.Frame && showEffect)
            ShowLevelEffect(UserSystemManager.Instance.GetDecorateConfig(DecorateType.Frame, id));
    }

    /// <summary>
    /// Shows exactly the effect of the config's level; a level of −1 (or any below 0), one beyond
    /// the effects, or no config hides them all.
    /// </summary>
    public void ShowLevelEffect(DecorateConfig? config)
    {
        int level = config?.m_Level ?? -1;
        for (int i = 0; i < m_LevelEffectList.Count; i++)
            m_LevelEffectList[i].SafeSetActive(i == level);
    }

    public void HideEffect()
    {
        foreach (var effect in m_LevelEffectList) effect.SafeSetActive(false);
    }

    public void ShowAvatarAndFrame(int avatarId, int frameId)
    {
        SetDecorateUI(DecorateType.Avatar, avatarId, true);
        SetDecorateUI(DecorateType.Frame, frameId, true);
    }

    /// <summary>The player's chosen avatar and frame, with the frame's effect.</summary>
    public void ShowPlayerAvatarAndFrame()
    {
        var users = UserSystemManager.Instance;
        ShowAvatarAndFrame(users.GetCurDecorateId(DecorateType.Avatar), users.GetCurDecorateId(DecorateType.Frame));
    }

    /// <summary>
    /// The pass's look, without effects: the avatar the current pass offers, else the last pass
    /// avatar; the frame the pass unlocks, else frame 0.
    /// </summary>
    public void SetBattlePassUI()
    {
        var users = UserSystemManager.Instance;
        int avatarId = BattlePassManager.Instance.GetCurPassRewardAvatarId();
        if (avatarId == -1) avatarId = users.GetLastBPAvatarId();
        SetDecorateUI(DecorateType.Avatar, avatarId, false);
        SetDecorateUI(DecorateType.Frame, users.GetBuyBPDecorateConfig(DecorateType.Frame)?.m_Id ?? 0, false);
    }
}

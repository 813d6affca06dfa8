using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The base of the three full-screen screens. A screen is shown and hidden as a whole; its
/// canvas group takes touches only once its entrance is over (<see cref="OnShowOver"/>).
/// </summary>
public abstract class SceneUIBase : Component
{
    protected GameScene m_Scene;
    protected UIRect m_Rect = null!;
    protected Node m_Obj = null!;
    protected CanvasGroup m_CanvasGroup = null!;

    public GameScene Scene => m_Scene;

    /// <summary>True between <see cref="ShowUI"/> and <see cref="HideUI"/>.</summary>
    public bool IsActive { get; private set; }

    public CanvasGroup CanvasGroup => m_CanvasGroup;

    protected override void Awake()
    {
        m_Obj = Node;
        m_Rect = UIRect.Of(Node);
        m_CanvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
    }

    /// <summary>Called once, after the screen has been made from its template.</summary>
    public abstract void InitUI();

    public virtual void ShowUI()
    {
        IsActive = true;
        m_Obj.SetActive(true);
        SetGroup(1f, false, false);
    }

    /// <summary>The entrance; without one the screen is ready at once.</summary>
    public virtual void PlayShowAni() => OnShowOver();

    public virtual void OnShowOver()
    {
        m_CanvasGroup.Interactable = true;
        m_CanvasGroup.BlocksRaycasts = true;
    }

    public virtual void HideUI()
    {
        IsActive = false;
        m_Obj.SetActive(false);
        SetGroup(0f, false, false);
    }

    public virtual void Destroy()
    {
        IsActive = false;
        m_Obj.Destroy();
    }

    protected void SetGroup(float alpha, bool interactable, bool blocksRaycasts)
    {
        m_CanvasGroup.Alpha = alpha;
        m_CanvasGroup.Interactable = interactable;
        m_CanvasGroup.BlocksRaycasts = blocksRaycasts;
    }
}

using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The temporary area: the screws the broom or the hammer took out of play wait here until a box
/// of their colour opens. A screw in the area is shrunk to nothing; the area's tray, shown
/// exactly while it holds a screw, stands for them with one dot per screw in its colour.
/// </summary>
public sealed class TemporaryUI : Component
{
    public Node m_Obj = null!;
    public UIRect m_Rect = null!;
    /// <summary>The tray's dots, filled in the order the screws came.</summary>
    public UIImage[] m_Dots = Array.Empty<UIImage>();

    private Dictionary<int, IScrewItem> m_ScrewItemDic = new();
    private readonly List<int> m_Order = new();

    /// <summary>The screws in the area by screw index.</summary>
    public IReadOnlyDictionary<int, IScrewItem> ScrewItems => m_ScrewItemDic;

    public void Init()
    {
        m_ScrewItemDic = new Dictionary<int, IScrewItem>();
        m_Order.Clear();
    }

    /// <summary>The area holds exactly these views, placed at once.</summary>
    public void Show(IEnumerable<IScrewItem> screwItems)
    {
        m_ScrewItemDic.Clear();
        m_Order.Clear();
        foreach (var item in screwItems)
        {
            if (item.Data is not { } screw) continue;
            Store(screw.Index, item);
            item.Ani.SetTemporaryState(m_Rect);
        }
        UpdateShowState();
    }

    /// <summary>Keeps the view and flies it here.</summary>
    public void SetScrewItem(IScrewItem screwItem, ScrewState fromState, float delayTime, float moveTime, bool isLast, Action? doneAction)
    {
        if (screwItem.Data is { } screw) Store(screw.Index, screwItem);
        UpdateShowState();
        screwItem.Ani.PlayTemporaryState(m_Rect, fromState, delayTime, moveTime, isLast, doneAction);
    }

    public void RemoveScrew(int screwIndex)
    {
        if (!m_ScrewItemDic.Remove(screwIndex)) return;
        m_Order.Remove(screwIndex);
        UpdateShowState();
    }

    /// <summary>The tray is shown exactly while the area holds a screw.</summary>
    public void UpdateShowState()
    {
        m_Obj.SafeSetActive(m_ScrewItemDic.Count > 0);
        for (int i = 0; i < m_Dots.Length; i++)
        {
            bool shown = i < m_Order.Count;
            m_Dots[i].Node.SafeSetActive(shown);
            if (shown && m_ScrewItemDic.TryGetValue(m_Order[i], out var item) && item.Data is { } screw)
                m_Dots[i].Color = ScrewPalette.Body(screw.ColorIndex);
        }
    }

    private void Store(int screwIndex, IScrewItem item)
    {
        if (!m_ScrewItemDic.ContainsKey(screwIndex)) m_Order.Add(screwIndex);
        m_ScrewItemDic[screwIndex] = item;
    }
}

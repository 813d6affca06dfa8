namespace Boltwork.Engine;

/// <summary>
/// A list of components visited by one frame phase. Each component remembers its slot, so
/// removal is O(1) and safe during a visit (the slot is emptied and the list packed between
/// frames); components added during a visit are appended and seen from the next visit.
/// </summary>
internal sealed class ComponentSlots
{
    public enum Kind { Update, LateUpdate, Start, Application }

    private readonly Kind m_Kind;
    private Component?[] m_Items = new Component?[64];
    private int m_Holes;

    public ComponentSlots(Kind kind) { m_Kind = kind; }

    public int Count { get; private set; }

    public Component? this[int index] => m_Items[index];

    private ref int Slot(Component c)
    {
        switch (m_Kind)
        {
            case Kind.Update: return ref c.m_UpdateSlot;
            case Kind.LateUpdate: return ref c.m_LateUpdateSlot;
            case Kind.Start: return ref c.m_StartSlot;
            default: return ref c.m_AppSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[Count] = c;
        slot = Count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
    }

    /// <summary>Packs the list, keeping order; never during a visit.</summary>
    public void Compact()
    {
        if (m_Holes == 0) return;
        int j = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = m_Items[i];
            if (c == null) continue;
            m_Items[j] = c;
            Slot(c) = j;
            j++;
        }
        Array.Clear(m_Items, j, Count - j);
        Count = j;
        m_Holes = 0;
    }
}

namespace Boltwork.Game;

/// <summary>
/// The positions of a list from which entries are drawn one at a time and taken out: the k-th
/// entry still there is found and removed in O(log n) (a Fenwick tree of the positions left),
/// with exactly the answer a list would give after the same removals, without moving the rest.
/// </summary>
internal sealed class DrawPool
{
    private readonly int[] m_Tree;
    private readonly int m_Top;

    public int Count { get; private set; }

    public DrawPool(int size)
    {
        m_Tree = new int[size + 1];
        for (int i = 1; i <= size; i++)
        {
            m_Tree[i] += 1;
            int parent = i + (i & -i);
            if (parent <= size) m_Tree[parent] += m_Tree[i];
        }
        Count = size;
        m_Top = 1;
        while (m_Top * 2 <= size) m_Top *= 2;
    }

    /// <summary>Takes out the <paramref name="k"/>-th position still in the pool (0-based) and returns it.</summary>
    public int Take(int k)
    {
        if ((uint)k >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(k), k, $"the pool holds {Count}");
        int position = 0, rank = k + 1;
        for (int step = m_Top; step > 0; step >>= 1)
        {
            int next = position + step;
            if (next < m_Tree.Length && m_Tree[next] < rank)
            {
                position = next;
                rank -= m_Tree[next];
            }
        }
        for (int i = position + 1; i < m_Tree.Length; i += i & -i) m_Tree[i]--;
        Count--;
        return position;
    }
}

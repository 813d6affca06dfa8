/*
 * Checks DrawPool draw by draw against a plain ordered list: Take(k) must give the k-th number
 * still left and lower Count by one, and an empty pool must throw.
 */
namespace Boltwork.Game.Tests.Level;

public class DrawPoolTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(1000)]
    public void EachDrawTakesWhatRemovingFromAListWould(int size)
    {
        var random = new Random(size);
        var list = Enumerable.Range(0, size).ToList();
        var pool = new DrawPool(size);
        while (list.Count > 0)
        {
            int k = random.Next(list.Count);
            Assert.Equal(list[k], pool.Take(k));
            list.RemoveAt(k);
            Assert.Equal(list.Count, pool.Count);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Take(0));
    }
}

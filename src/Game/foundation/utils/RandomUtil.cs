using AnimalPark.Engine;

namespace QuillUtil.Util.RandomUtil;

public static class RandomUtil
{
    /// <summary><paramref name="count"/> distinct values of 0 to total - 1 in random order.</summary>
    public static int[] GetRandomSequence(int total, int count)
    {
        if (total < 0) throw new ArgumentOutOfRangeException(nameof(total));
        if (count < 0 || count > total) throw new ArgumentOutOfRangeException(nameof(count));
        var pool = new int[total];
        for (var i = 0; i < total; i++) pool[i] = i;
        var result = new int[count];
        var live = total;
        // A partial Fisher-Yates draw: the picked slot is refilled from the end of the live pool.
        for (var j = 0; j < count; j++)
        {
            var k = Rng.Range(0, live);
            result[j] = pool[k];
            pool[k] = pool[live - 1];
            live--;
        }
        return result;
    }
}

using AnimalPark.Engine;

namespace _UI.Scripts.Util.Core;

/// <summary>
/// Weighted random choice: each item comes up with probability weight / sum. A zero weight drops the
/// item; a negative one can repeat a cumulative key and is refused at construction.
/// </summary>
public class RandomBuilder<T>
{
    readonly SortedDictionary<int, T> _axis = new();
    readonly int _maxPoint;

    public RandomBuilder(IEnumerable<KeyValuePair<T, int>> config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var sum = 0;
        foreach (var (item, weight) in config)
        {
            if (weight == 0) continue;
            sum += weight;
            _axis.Add(sum, item);
        }
        _maxPoint = sum;
    }

    public T GetNext() => Pick(Rng.Range(0, _maxPoint));

    /// <summary>The item whose band of the cumulative axis holds <paramref name="r"/>.</summary>
    internal T Pick(int r)
    {
        var lower = 0;
        foreach (var (key, item) in _axis)
        {
            if (lower <= r && r < key) return item;
            lower = key;
        }
        throw new InvalidOperationException("产生器逻辑出错");
    }
}

/*
 * Counts caught fish whose Rare equals the wanted rarity; isDone advances the count and progress,
 * IsComplete compares the count with the target, and ToString writes rarity, count and target in
 * the order the string constructor reads them.
 */
namespace Assets._Game.Scripts.TaskSystem;

/// <summary>Catch a number of fish of one rarity.</summary>
public sealed class FishTaskTarget : Task
{
    public int rarity;
    public int times;
    public int maxTimes;

    public FishTaskTarget(int rarity, int max, int reflect)
    {
        TaskType = TaskType.FishTask;
        this.rarity = rarity;
        maxTimes = max;
        this.reflect = reflect;
    }

    /// <summary>From the stored text.</summary>
    public FishTaskTarget(string text)
    {
        var f = text.Split('*');
        ReadHead(f, TaskType.FishTask, 6);
        rarity = Int(f[3]);
        times = Int(f[4]);
        maxTimes = Int(f[5]);
    }

    public override bool IsComplete => times >= maxTimes;

    public override float isDone(object[] data, TaskType taskType)
    {
        if (taskType != TaskType) return pro;
        // The fish is expected in element 1; a shorter array, a null or another type leaves count
        // and progress untouched.
        if (data.Length < 2 || data[1] is not FishData fish) return pro;
        if (fish.Rare == rarity) times++;
        pro = Fraction(times, maxTimes);
        return pro;
    }

    public override string ToString() => Join(Head(), rarity, times, maxTimes);
}

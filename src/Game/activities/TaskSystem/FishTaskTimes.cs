/*
 * Counts fish events up to a target, with isDone advancing the count and ToString writing it after
 * the common head, where the string constructor expects it.
 */
namespace Assets._Game.Scripts.TaskSystem;

/// <summary>Catch fish a number of times, anywhere and of any kind.</summary>
public sealed class FishTaskTimes : Task
{
    public int times;
    public int timesMax;

    public FishTaskTimes(int max, int reflect)
    {
        TaskType = TaskType.FishTask;
        timesMax = max;
        this.reflect = reflect;
    }

    /// <summary>From the stored text.</summary>
    public FishTaskTimes(string text)
    {
        var f = text.Split('*');
        ReadHead(f, TaskType.FishTask, 5);
        times = Int(f[3]);
        timesMax = Int(f[4]);
    }

    public override bool IsComplete => times >= timesMax;

    public override float isDone(object[] data, TaskType taskType)
    {
        if (taskType != TaskType) return pro;
        // The data is not inspected, so a fish event with an empty array counts as well.
        times++;
        pro = Fraction(times, timesMax);
        return pro;
    }

    public override string ToString() => Join(Head(), times, timesMax);
}

namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives.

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

    public override float isDone(object[] data, TaskType taskType) => pro;
}

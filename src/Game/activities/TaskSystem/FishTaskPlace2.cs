namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives.

/// <summary>Catch fish a number of times in each of two areas.</summary>
public sealed class FishTaskPlace2 : Task
{
    public int TimesMax;
    public readonly Dictionary<MapArea, int> FishSit = new();

    public FishTaskPlace2(int max, int reflect)
    {
        TaskType = TaskType.FishTask;
        TimesMax = max;
        this.reflect = reflect;
    }

    public override float isDone(object[] data, TaskType taskType) => pro;
}

namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives.

/// <summary>Catch fish a number of times in one area, or anywhere.</summary>
public sealed class FishTaskPlace : Task
{
    public MapArea place;
    public int Times;
    public int TimesMax;

    public FishTaskPlace(MapArea place, int max, int reflect)
    {
        TaskType = TaskType.FishTask;
        this.place = place;
        TimesMax = max;
        this.reflect = reflect;
    }

    public override float isDone(object[] data, TaskType taskType) => pro;
}

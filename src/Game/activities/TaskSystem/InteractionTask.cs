namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives.

/// <summary>A number of interactions (1 stroke, 2 feed, 3 play) with animals that match the target rule.</summary>
public sealed class InteractionTask : Task
{
    public enum TargetType
    {
        isAppoint = 0,
        isSpecial = 1,
        isCatorDog = 2,
        AnyOne = 3,
    }

    public int interType;
    public int TargetId;
    public TargetType targetType;
    public int times;
    public int maxTimes;

    public InteractionTask(int interType, TargetType targetType, int max, int reflect, int id)
    {
        TaskType = TaskType.InteractionTask;
        this.interType = interType;
        this.targetType = targetType;
        maxTimes = max;
        this.reflect = reflect;
        TargetId = id;
    }

    public override float isDone(object[] data, TaskType taskType) => pro;
}

namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives: the fields the event's day logic sets.

/// <summary>A task of the retention event's tracker.</summary>
public abstract class Task
{
    public TaskType TaskType;
    public float pro;
    /// <summary>The event slot: 2 x day index + slot.</summary>
    public int reflect;

    /// <summary>Offers one event to the task and returns its progress.</summary>
    public abstract float isDone(object[] data, TaskType taskType);
}

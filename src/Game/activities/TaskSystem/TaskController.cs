namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives: the real one also stores the tasks and counts events.

/// <summary>The retention event's task tracker.</summary>
public sealed class TaskController : Singleton<TaskController>
{
    public readonly List<Task> tasks = new();

    public void Add(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        tasks.Add(task);
    }
}

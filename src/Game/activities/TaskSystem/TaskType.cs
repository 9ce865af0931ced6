namespace Assets._Game.Scripts.TaskSystem;

// Seam until the task tracker arrives.

/// <summary>The kind of event a tracked task counts.</summary>
public enum TaskType
{
    FishTask = 0,
    InteractionTask = 1,
}

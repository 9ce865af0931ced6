using UI;

// Seam until the daily task chain arrives: the real module counts the step when the type is the current task.

/// <summary>The daily task chain.</summary>
public sealed class DailyTask : BaseMod<DailyTask>
{
    public override void Load() { }

    public override void Save() { }

    public void AddProgress(TaskType type) { }
}

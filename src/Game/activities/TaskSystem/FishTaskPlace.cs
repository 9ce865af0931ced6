/*
 * Counts catches in one area, or in all of them for AnyWhere, until a target is met:
 * TaskController feeds events to isDone, drops the task once IsComplete holds, and otherwise
 * stores ToString's text, whose field order the string constructor must match.
 */
namespace Assets._Game.Scripts.TaskSystem;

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

    /// <summary>From the stored text.</summary>
    public FishTaskPlace(string text)
    {
        var f = text.Split('*');
        ReadHead(f, TaskType.FishTask, 6);
        place = Area(f[3]);
        Times = Int(f[4]);
        TimesMax = Int(f[5]);
    }

    public override bool IsComplete => Times >= TimesMax;

    public override float isDone(object[] data, TaskType taskType)
    {
        if (taskType != TaskType) return pro;
        if (!CatchArea(data, out var area)) return pro;
        // A catch elsewhere leaves the count alone, yet the fraction is still recomputed: 2 of 5
        // stays 0.4.
        if (area == place || place == MapArea.AnyWhere) Times++;
        pro = Fraction(Times, TimesMax);
        return pro;
    }

    public override string ToString() => Join(Head(), place.ToString(), Times, TimesMax);
}

/*
 * Counts catches per area and completes once two different areas have each reached TimesMax; the
 * two are not fixed beforehand but are whichever lead. FishSit holds the counts and _order lists
 * its keys, so a new area must enter both. isDone and IsComplete rank the counts through Tops,
 * while ToString writes the area and count pairs that the string constructor reads back.
 */
namespace Assets._Game.Scripts.TaskSystem;

/// <summary>Catch fish a number of times in each of two areas.</summary>
public sealed class FishTaskPlace2 : Task
{
    public int TimesMax;
    /// <summary>Catches per area, in the order of each area's first catch.</summary>
    public readonly Dictionary<MapArea, int> FishSit = new();
    readonly List<MapArea> _order = new();

    public FishTaskPlace2(int max, int reflect)
    {
        TaskType = TaskType.FishTask;
        TimesMax = max;
        this.reflect = reflect;
    }

    /// <summary>From the stored text; a text of four fields has no areas yet.</summary>
    public FishTaskPlace2(string text)
    {
        var f = text.Split('*');
        ReadHead(f, TaskType.FishTask, 4);
        TimesMax = Int(f[3]);
        if ((f.Length - 4) % 2 != 0) throw new FormatException("an area without its count");
        for (var i = 4; i + 1 < f.Length; i += 2)
        {
            var area = Area(f[i]);
            // A repeated area keeps one place in _order and takes the last count; listed twice, it
            // would pass for two areas in Tops.
            if (!FishSit.ContainsKey(area)) _order.Add(area);
            FishSit[area] = Int(f[i + 1]);
        }
    }

    public override bool IsComplete
    {
        get
        {
            var (top1, top2) = Tops();
            return top1 >= TimesMax && top2 >= TimesMax;
        }
    }

    public override float isDone(object[] data, TaskType taskType)
    {
        if (taskType != TaskType) return pro;
        if (!CatchArea(data, out var area)) return pro;
        // A miss leaves c at 0, so an area's first catch is stored as 1.
        if (!FishSit.TryGetValue(area, out var c)) _order.Add(area);
        FishSit[area] = c + 1;
        var (top1, top2) = Tops();
        // Capping each count keeps surplus catches in one area from standing in for the other:
        // with TimesMax 5, counts 7 and 2 give (5 + 2) / 5 * 0.5 = 0.7.
        pro = TimesMax <= 0 ? 1f : (Math.Min(TimesMax, top1) + Math.Min(TimesMax, top2)) / (float)TimesMax * 0.5f;
        return pro;
    }

    (int top1, int top2) Tops()
    {
        int top1 = 0, top2 = 0;
        foreach (var area in _order)
        {
            var c = FishSit[area];
            if (c > top1) { top2 = top1; top1 = c; }
            else if (c > top2) top2 = c;
        }
        return (top1, top2);
    }

    public override string ToString()
    {
        var fields = new List<object> { TimesMax };
        foreach (var area in _order) { fields.Add(area.ToString()); fields.Add(FishSit[area]); }
        return Join(Head(), fields.ToArray());
    }
}

using System.Globalization;

namespace Assets._Game.Scripts.TaskSystem;

/// <summary>A task of the retention event's tracker: its kind of event, its progress and its event slot.</summary>
public abstract class Task
{
    public TaskType TaskType;
    public float pro;
    /// <summary>The event slot: 2 x day index + slot.</summary>
    public int reflect;

    /// <summary>Offers one event to the task and returns its progress.</summary>
    public abstract float isDone(object[] data, TaskType taskType);

    /// <summary>Whether the count has reached the target; a target above 100 is not cut short by the fraction.</summary>
    public abstract bool IsComplete { get; }

    /// <summary>The stored text: "*"-joined fields after the common head.</summary>
    public abstract override string ToString();

    protected string Head() => string.Join("*", TaskType.ToString(), pro.ToString("G7", CultureInfo.CurrentCulture),
        reflect.ToString(CultureInfo.InvariantCulture));

    protected static string Join(string head, params object[] fields) =>
        head + "*" + string.Join("*", fields.Select(f => f is IFormattable x ? x.ToString(null, CultureInfo.InvariantCulture) : f.ToString()));

    /// <summary>Reads the common head of a stored text into this task; the kind's fields follow from field 3.</summary>
    protected void ReadHead(string[] fields, TaskType expected, int minFields)
    {
        if (fields.Length < minFields) throw new FormatException($"{fields.Length} fields, {minFields} expected");
        TaskType = Enum.Parse<TaskType>(fields[0]);
        if (TaskType != expected) throw new FormatException($"a {TaskType} text for a {expected} task");
        pro = ParseProgress(fields[1]);
        reflect = Int(fields[2]);
    }

    // Written under the language's culture; a text from another culture (the player changed the language)
    // still reads with the invariant form.
    static float ParseProgress(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) && float.IsFinite(v)) return v;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v)) return v;
        throw new FormatException($"progress \"{text}\"");
    }

    protected static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static MapArea Area(string text) =>
        Enum.TryParse<MapArea>(text, out var a) && Enum.IsDefined(a) && !int.TryParse(text, out _)
            ? a
            : throw new FormatException($"area \"{text}\"");

    /// <summary>The catch's area, or none when the event carries none.</summary>
    protected static bool CatchArea(object[] data, out MapArea area)
    {
        if (data.Length > 0 && data[0] is MapArea a) { area = a; return true; }
        area = default;
        return false;
    }

    protected static float Fraction(int count, int max) => max <= 0 ? 1f : (float)count / max;
}

/*
 * Counts interactions of one type with animals accepted by a target rule. isDone filters by event
 * kind, then by interaction type, then by Matches, which picks the test from targetType. ToString
 * and the string constructor share one field order, in which TargetId comes before targetType.
 */
namespace Assets._Game.Scripts.TaskSystem;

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

    static readonly int[] CatOrDog = [1014, 1022, 1024, 1025, 1026, 1027];

    public int interType;
    /// <summary>
    /// Compared only under isAppoint; the other rules ignore it, though it is stored for them too.
    /// </summary>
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

    /// <summary>From the stored text.</summary>
    public InteractionTask(string text)
    {
        var f = text.Split('*');
        ReadHead(f, TaskType.InteractionTask, 8);
        interType = Int(f[3]);
        TargetId = Int(f[4]);
        // Enum.TryParse also accepts numbers, so "2" is refused explicitly and only member names
        // pass. Renaming a member therefore makes texts stored under the old name unreadable.
        targetType = Enum.TryParse<TargetType>(f[5], out var t) && Enum.IsDefined(t) && !int.TryParse(f[5], out _)
            ? t
            : throw new FormatException($"target \"{f[5]}\"");
        times = Int(f[6]);
        maxTimes = Int(f[7]);
    }

    /// <summary>
    /// Both ends count: 1033 and 1040 match, 1032 and 1041 do not.
    /// </summary>
    public static bool isSpecial(int id) => id is >= 1033 and <= 1040;

    public static bool isCatorDog(int id) => Array.IndexOf(CatOrDog, id) >= 0;

    bool Matches(int id) => targetType switch
    {
        TargetType.isAppoint => id == TargetId,
        TargetType.isSpecial => isSpecial(id),
        TargetType.isCatorDog => isCatorDog(id),
        _ => true,
    };

    public override bool IsComplete => times >= maxTimes;

    public override float isDone(object[] data, TaskType taskType)
    {
        if (taskType != TaskType) return pro;
        // The patterns need boxed ints, interaction type first and animal id second; anything else
        // changes nothing.
        if (data.Length < 2 || data[0] is not int type || data[1] is not int id) return pro;
        if (type != interType) return pro;
        if (Matches(id)) times++;
        pro = Fraction(times, maxTimes);
        return pro;
    }

    public override string ToString() => Join(Head(), interType, TargetId, targetType.ToString(), times, maxTimes);
}

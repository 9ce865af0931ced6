namespace AnimalPark.Engine.Animation;

/// <summary>
/// The animator controller every animal can use. Parameters: float "Speed_f" (idle below <see cref="WalkThreshold"/>, run
/// above <see cref="RunThreshold"/>, walk between), bools "Eat_b", "isWalking", "isEating", "isDead", int "Death"
/// (0: the first fall, anything above: the other side), and one bool per named pose. States: "Idle", "Walk",
/// "Run", "Eat", "Dead", "Dead1" and one per pose, named after it. Death comes first, then poses, then eating,
/// then moving.
/// </summary>
public static class AnimalStateMachine
{
    public const string SpeedF = "Speed_f";
    public const string EatB = "Eat_b";
    public const string IsWalking = "isWalking";
    public const string IsEating = "isEating";
    public const string IsDead = "isDead";
    public const string Death = "Death";

    public const float WalkThreshold = 0.1f;
    public const float RunThreshold = 0.8f;

    /// <summary>Cross-fade between moving states, in seconds.</summary>
    public const float Fade = 0.2f;

    static readonly Dictionary<string, AnimatorController> Shared = new();

    /// <summary>One shared controller per set of pose names (the usual case: none, or "sit" and "sleep").</summary>
    public static AnimatorController Get(params string[] poses)
    {
        var key = string.Join("\n", poses);
        lock (Shared)
        {
            if (!Shared.TryGetValue(key, out var c)) Shared[key] = c = Create(poses);
            return c;
        }
    }

    /// <summary>
    /// A new controller with the named bool poses. A pose name that is a built-in clip ("sit", "sleep"...) plays
    /// it; any other plays the sit pose, so a template's bool never fails to show something.
    /// </summary>
    public static AnimatorController Create(params string[] poses)
    {
        var c = new AnimatorController("Animal");
        c.AddFloat(SpeedF).AddBool(EatB).AddBool(IsWalking).AddBool(IsEating).AddBool(IsDead).AddInt(Death);

        var idle = c.AddState("Idle", AnimalClips.Idle);
        var walk = c.AddState("Walk", AnimalClips.Walk);
        var run = c.AddState("Run", AnimalClips.Run);
        var eat = c.AddState("Eat", AnimalClips.Eat);
        var dead = c.AddState("Dead", AnimalClips.Dead, loop: false);
        var dead1 = c.AddState("Dead1", AnimalClips.DeadOther, loop: false);

        c.AddAnyStateTransition(dead).When(IsDead, ConditionMode.True).When(Death, ConditionMode.Less, 1).WithDuration(0.4f);
        c.AddAnyStateTransition(dead1).When(IsDead, ConditionMode.True).When(Death, ConditionMode.Greater, 0).WithDuration(0.4f);
        c.AddTransition(dead, idle).When(IsDead, ConditionMode.False).WithDuration(0.4f);
        c.AddTransition(dead1, idle).When(IsDead, ConditionMode.False).WithDuration(0.4f);

        foreach (var name in poses.Distinct())
        {
            if (c.GetParameter(name) is not null) throw new ArgumentException($"pose \"{name}\" clashes with an animal parameter", nameof(poses));
            c.AddBool(name);
            var clip = AnimalClips.Named(name) is { } named && named != AnimalClips.Idle ? named : AnimalClips.Sit;
            var state = c.AddState(name, clip, loop: clip == AnimalClips.Sleep);
            c.AddAnyStateTransition(state).When(name, ConditionMode.True).When(IsDead, ConditionMode.False).WithDuration(0.3f);
            c.AddTransition(state, idle).When(name, ConditionMode.False).WithDuration(0.3f);
        }

        // Eating wins over moving; either flavour of the parameters starts it.
        foreach (var from in new[] { idle, walk, run })
        {
            c.AddTransition(from, eat).When(EatB, ConditionMode.True).WithDuration(Fade);
            c.AddTransition(from, eat).When(IsEating, ConditionMode.True).WithDuration(Fade);
        }
        c.AddTransition(eat, idle).When(EatB, ConditionMode.False).When(IsEating, ConditionMode.False).WithDuration(Fade);

        c.AddTransition(idle, run).When(SpeedF, ConditionMode.Greater, RunThreshold).WithDuration(Fade);
        c.AddTransition(idle, walk).When(SpeedF, ConditionMode.Greater, WalkThreshold).WithDuration(Fade);
        c.AddTransition(idle, walk).When(IsWalking, ConditionMode.True).WithDuration(Fade);

        c.AddTransition(walk, run).When(SpeedF, ConditionMode.Greater, RunThreshold).WithDuration(Fade);
        c.AddTransition(walk, idle).When(SpeedF, ConditionMode.Less, WalkThreshold).When(IsWalking, ConditionMode.False).WithDuration(Fade);

        c.AddTransition(run, idle).When(SpeedF, ConditionMode.Less, WalkThreshold).When(IsWalking, ConditionMode.False).WithDuration(Fade);
        c.AddTransition(run, walk).When(SpeedF, ConditionMode.Less, RunThreshold).When(SpeedF, ConditionMode.Greater, WalkThreshold).WithDuration(Fade);
        c.AddTransition(run, walk).When(SpeedF, ConditionMode.Less, RunThreshold).When(IsWalking, ConditionMode.True).WithDuration(Fade);
        return c;
    }
}

namespace Ostrel.Fsm;

/// <summary>What the registry needs of a machine, whatever its owner type.</summary>
public abstract class FsmBase
{
    string _name = "";

    public abstract Type OwnerType { get; }
    public abstract string? CurrentStateName { get; }
    public abstract void Shutdown();
    public abstract void Update(float elapseSeconds, float realElapseSeconds);
    public abstract int FsmStateCount { get; }
    public abstract float CurrentStateTime { get; }
    public abstract bool IsRunning { get; }

    /// <summary>The machine's name; a missing name is kept as the empty text.</summary>
    public virtual string Name
    {
        get => _name;
        protected set => _name = value ?? "";
    }

    public abstract bool IsDestroyed { get; }
}

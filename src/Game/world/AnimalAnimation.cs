using AnimalPark.Engine;
using AnimalPark.Engine.Animation;

/// <summary>Drives an animal's animator for the behaviour loop; one adapter per kind of animator the animals use.</summary>
public interface IAnimalAnimation
{
    void PlayIdle();
    void PlayWalk();
    void PlayRun();
    void PlayEat();
    void ResetAnim();

    /// <summary>The reaction to a tap; true when the animal should run off, false when it should stop.</summary>
    bool InteractWithPlayer();
}

/// <summary>Animators with a float "Speed_f" (0 idle, 0.6 walk, 1 run) and a bool "Eat_b".</summary>
public sealed class AnimalAnimation_I : Component, IAnimalAnimation
{
    static readonly int Speed = Animator.StringToHash("Speed_f");
    static readonly int Eat = Animator.StringToHash("Eat_b");

    [NotCloned] Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public void PlayIdle() => _animator?.SetFloat(Speed, 0f);

    public void PlayWalk() => _animator?.SetFloat(Speed, 0.6f);

    public void PlayRun() => _animator?.SetFloat(Speed, 1f);

    public void PlayEat()
    {
        PlayIdle();
        _animator?.SetBool(Eat, true);
    }

    public void ResetAnim()
    {
        PlayIdle();
        _animator?.SetBool(Eat, false);
    }

    public bool InteractWithPlayer()
    {
        ResetAnim();
        PlayRun();
        return true;
    }
}

/// <summary>Animators with the bools "isWalking", "isEating" and "isDead".</summary>
public sealed class AnimalAnimation_II : Component, IAnimalAnimation
{
    static readonly int Walking = Animator.StringToHash("isWalking");
    static readonly int Eating = Animator.StringToHash("isEating");
    static readonly int Dead = Animator.StringToHash("isDead");

    [NotCloned] Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    void Set(bool walking, bool eating)
    {
        if (_animator is null) return;
        _animator.SetBool(Walking, walking);
        _animator.SetBool(Eating, eating);
        _animator.SetBool(Dead, false);
    }

    public void PlayIdle() => Set(false, false);

    public void PlayWalk() => Set(true, false);

    public void PlayRun() => Set(true, false);

    public void PlayEat() => Set(false, true);

    public void ResetAnim() => PlayIdle();

    public bool InteractWithPlayer()
    {
        PlayIdle();
        return false;
    }
}

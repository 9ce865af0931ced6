using System.Collections;
using AnimalPark.Engine;
using VeyUI;

/// <summary>
/// The one scheduler of delayed, repeated and end-of-frame work. Every operation starts a routine on the single
/// scheduler component, so the work outlives whoever asked for it; only <see cref="Stop"/> or the destruction of
/// the scheduler ends it.
/// </summary>
public sealed class Timer : Component
{
    static Timer? _ins;

    /// <summary>
    /// One shared half-second wait for every dialog wait, in real time: a frozen game (photo mode sets the time
    /// scale to 0) must not hold the waiting dialogs back for good.
    /// </summary>
    public static readonly WaitRealSeconds WaitDialogSecond;

    static Timer() => WaitDialogSecond = new WaitRealSeconds(0.5f);

    /// <summary>The scheduler; made on a persistent object the first time it is needed.</summary>
    public static Timer Ins
    {
        get
        {
            if (EngineObject.Alive(_ins)) return _ins!;
            var go = new SceneObject("Timer");
            SceneObject.DontDestroyOnLoad(go);
            return go.AddComponent<Timer>();
        }
    }

    protected override void Awake() => _ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    /// <summary>Runs the callback once after the time: real seconds when <paramref name="real"/>, else game seconds.</summary>
    public static Routine Schedule(Action callback, float time, bool real = true) =>
        Ins.StartRoutine(Once(callback, real ? new WaitRealSeconds(time) : new WaitSeconds(time)));

    /// <summary>Runs the callback every <paramref name="time"/> real seconds, first after one interval, until stopped.</summary>
    public static Routine LoopTask(Action callback, float time) => Ins.StartRoutine(Loop(callback, time));

    /// <summary>Runs the callback once, at the end of the current frame.</summary>
    public static Routine EndOfFrame(Action callback) => Ins.StartRoutine(Once(callback, WaitEndOfFrame.Instance));

    public static void Stop(Routine? handle) => handle?.Stop();

    /// <summary>Runs the callback once no dialog is open on the root stack's top page.</summary>
    public static void WaitShowDialog(Action callback, float wait = 0) => Ins.StartRoutine(DialogWait(callback, wait));

    /// <summary>True when the root stack's top page holds more than <paramref name="count"/> groups.</summary>
    public static bool IsDialogShow(int count = 1)
    {
        // Without a stack (headless game state) there is no dialog to wait for.
        var stack = UIMod<ModMenu>.Ins;
        if (!EngineObject.Alive(stack) || stack!.Pages.Count == 0) return false;
        return stack.Pages.Peek().Count > count;
    }

    public static bool IsDialogShowed() => IsDialogShow(1);

    public static WaitRealSeconds Wait1S => new(1f);

    public static WaitEndOfFrame FrameEnd => WaitEndOfFrame.Instance;

    static IEnumerator Once(Action callback, object wait)
    {
        yield return wait;
        callback();
    }

    static IEnumerator Loop(Action callback, float time)
    {
        var wait = new WaitRealSeconds(time);
        while (true)
        {
            yield return wait;
            // A failing call must not end the loop: the land earnings and the saves ride on it.
            try { callback(); }
            catch (Exception e) { Log.Exception(e, "timer loop"); }
        }
    }

    static IEnumerator DialogWait(Action callback, float wait)
    {
        yield return null;
        if (wait > 0) yield return new WaitRealSeconds(wait);
        while (IsDialogShowed()) yield return WaitDialogSecond;
        callback();
    }
}

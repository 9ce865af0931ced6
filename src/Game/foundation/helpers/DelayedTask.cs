using System.Collections;
using AnimalPark.Engine;

namespace QuillTool;

public static class DelayedTask
{
    static Component? _behaviour;

    /// <summary>
    /// Runs <paramref name="task"/> once after <paramref name="delay"/> seconds of scaled game time, at the
    /// earliest in the next frame, on a routine of <paramref name="behaviour"/>. The task is dropped when the
    /// owner is absent, or disabled or destroyed before the wait ends.
    /// </summary>
    public static void WaitToDo(Component? behaviour, float delay, Action task)
    {
        _behaviour = behaviour;
        if (!EngineObject.Alive(_behaviour)) return;
        _behaviour!.StartRoutine(Wait(delay, task));
    }

    static IEnumerator Wait(float delay, Action task)
    {
        yield return new WaitSeconds(delay);
        task.Invoke();
    }
}

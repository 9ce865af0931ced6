using System.Collections;
using Ostrel;
using Ostrel.Fsm;

namespace QuillUtil.Parlo.Scripts.Plugins.FSM;

/// <summary>
/// Keeps state machines under their full names and advances each once per update pass.
/// Main thread only.
/// </summary>
public sealed class FsmManager : OstrelModule, IFsmManager
{
    // Insertion order is the table order that update and shut-down passes follow.
    readonly OrderedDictionary<string, FsmBase> m_Fsms = new(StringComparer.Ordinal);
    // Reused by every pass so an update allocates nothing.
    readonly List<FsmBase> m_TempFsms = new();

    public override int Priority => 60;

    public int Count => m_Fsms.Count;

    public override IEnumerator OnInit()
    {
        yield return null;
    }

    /// <summary>
    /// Walks a snapshot from last to first: machines created meanwhile wait for the next pass, and a
    /// machine shut down by an earlier update in the walk is skipped.
    /// </summary>
    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        m_TempFsms.Clear();
        if (m_Fsms.Count == 0) return;
        m_TempFsms.AddRange(m_Fsms.Values);
        for (var i = m_TempFsms.Count - 1; i >= 0; i--)
        {
            var fsm = m_TempFsms[i];
            if (fsm.IsDestroyed) continue;
            fsm.Update(elapseSeconds, realElapseSeconds);
        }
    }

    public override void Shutdown()
    {
        // A snapshot, so a state that touches the registry while leaving cannot break the walk.
        m_TempFsms.Clear();
        m_TempFsms.AddRange(m_Fsms.Values);
        foreach (var fsm in m_TempFsms) fsm.Shutdown();
        m_Fsms.Clear();
        m_TempFsms.Clear();
    }

    public bool HasFsm<T>() where T : class => m_Fsms.ContainsKey(Key(typeof(T), ""));
    public bool HasFsm(Type ownerType) => m_Fsms.ContainsKey(Key(CheckOwner(ownerType), ""));
    public bool HasFsm<T>(string name) where T : class => m_Fsms.ContainsKey(Key(typeof(T), name));
    public bool HasFsm(Type ownerType, string name) => m_Fsms.ContainsKey(Key(CheckOwner(ownerType), name));

    public IFsm<T>? GetFsm<T>() where T : class => (IFsm<T>?)Find(Key(typeof(T), ""));
    public FsmBase? GetFsm(Type ownerType) => Find(Key(CheckOwner(ownerType), ""));
    public IFsm<T>? GetFsm<T>(string name) where T : class => (IFsm<T>?)Find(Key(typeof(T), name));
    public FsmBase? GetFsm(Type ownerType, string name) => Find(Key(CheckOwner(ownerType), name));

    public FsmBase[] GetAllFsms() => m_Fsms.Values.ToArray();

    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => CreateFsm("", owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class
    {
        var key = Key(typeof(T), name);
        if (m_Fsms.ContainsKey(key)) throw new OstrelException($"Already exist FSM '{key}'.");
        var fsm = new Fsm<T>(name, owner, states);
        m_Fsms.Add(key, fsm);
        return fsm;
    }

    public bool DestroyFsm<T>() where T : class => Destroy(Key(typeof(T), ""));
    public bool DestroyFsm(Type ownerType) => Destroy(Key(CheckOwner(ownerType), ""));
    public bool DestroyFsm<T>(string name) where T : class => Destroy(Key(typeof(T), name));
    public bool DestroyFsm(Type ownerType, string name) => Destroy(Key(CheckOwner(ownerType), name));

    public bool DestroyFsm<T>(IFsm<T> fsm) where T : class
    {
        if (fsm == null) throw new OstrelException("FSM is invalid.");
        return Destroy(Key(typeof(T), fsm.Name));
    }

    public bool DestroyFsm(FsmBase fsm)
    {
        if (fsm == null) throw new OstrelException("FSM is invalid.");
        return Destroy(Key(fsm.OwnerType, fsm.Name));
    }

    FsmBase? Find(string key) => m_Fsms.TryGetValue(key, out var fsm) ? fsm : null;

    bool Destroy(string key)
    {
        if (!m_Fsms.TryGetValue(key, out var fsm)) return false;
        fsm.Shutdown();
        m_Fsms.Remove(key);
        return true;
    }

    static string Key(Type ownerType, string? name) => Utility.Text.GetFullName(ownerType, name);

    static Type CheckOwner(Type ownerType) => ownerType ?? throw new OstrelException("Owner type is invalid.");
}

/*
 * Describes a registry that creates, finds and destroys machines by owner type and name. Overloads
 * without a name mean the empty name, so one owner type can have one unnamed machine beside
 * several named ones.
 */
using Ostrel.Fsm;

namespace QuillUtil.Parlo.Scripts.Plugins.FSM;

public interface IFsmManager
{
    int Count { get; }
    bool HasFsm<T>() where T : class;
    bool HasFsm(Type ownerType);
    bool HasFsm<T>(string name) where T : class;
    bool HasFsm(Type ownerType, string name);
    IFsm<T>? GetFsm<T>() where T : class;
    FsmBase? GetFsm(Type ownerType);
    IFsm<T>? GetFsm<T>(string name) where T : class;
    FsmBase? GetFsm(Type ownerType, string name);
    FsmBase[] GetAllFsms();
    IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class;
    IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class;
    bool DestroyFsm<T>() where T : class;
    bool DestroyFsm(Type ownerType);
    bool DestroyFsm<T>(string name) where T : class;
    bool DestroyFsm(Type ownerType, string name);
    /// <summary>
    /// FsmManager finds the machine by its owner type and name, not by reference.
    /// </summary>
    bool DestroyFsm<T>(IFsm<T> fsm) where T : class;
    bool DestroyFsm(FsmBase fsm);
}

/// <summary>
/// A service module owned by the client. <see cref="Init"/> must call its completion once, when the next
/// module may start; <see cref="Ready"/> runs after every module has completed, in module order.
/// </summary>
public abstract class BaseModule
{
    public virtual void Init(Action? cb) => cb?.Invoke();

    public virtual void Ready() { }

    public virtual void Destroy() { }
}

namespace Util.Core.Data;

/// <summary>A value that tells its listeners the old and the new value on every assignment, equal or not.</summary>
public class EventData<T>
{
    T _value = default!;

    public event Action<T, T>? OnValueChange;

    public virtual T Value
    {
        get => _value;
        set => Assign(value);
    }

    protected void Assign(T value)
    {
        var old = _value;
        _value = value;
        OnValueChange?.Invoke(old, value);
    }

    /// <summary>Sets the value without telling anyone (loading).</summary>
    protected void SetSilently(T value) => _value = value;
}

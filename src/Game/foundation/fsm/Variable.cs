namespace Ostrel;

/// <summary>A named value shared by the states of one machine.</summary>
public abstract class Variable
{
    public abstract Type Type { get; }
    public abstract void SetValue(object? value);
    public abstract void Reset();
    public abstract object? GetValue();
}

public class Variable<T> : Variable
{
    T m_Value;

    public Variable() => m_Value = default!;
    public Variable(T value) => m_Value = value;

    public T Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    public override Type Type => typeof(T);

    public override object? GetValue() => m_Value;

    /// <summary>Stores the object as a T; none stores the default, another type raises.</summary>
    public override void SetValue(object? value) => m_Value = value is null ? default! : (T)value;

    public override void Reset() => m_Value = default!;

    public override string ToString() => m_Value is null ? "<Null>" : m_Value.ToString() ?? "<Null>";
}

using System.Globalization;
using AnimalPark.Engine;

namespace VeyUI;

/// <summary>Stack callbacks of a screen component on an instance's root object.</summary>
public interface IUIStackBehaviour
{
    /// <summary>The screen entered the stack with the opener's arguments (possibly none).</summary>
    void OnUIShow(object?[] args);

    /// <summary>The screen leaves the stack; its instance is despawned right after.</summary>
    void OnUIClose();

    /// <summary>No longer on top: covered by a new page (hidden) or overlaid by a group above it (still visible).</summary>
    void OnUIPause(bool cover);

    /// <summary>On top of its page again, or its page is shown again after the page above closed.</summary>
    void OnUIResume(bool fromCover);
}

/// <summary>
/// A screen that takes its opening arguments as typed parameters. Declare it through one of the
/// <c>IUIShowArgs</c> interfaces; the stack calls it right after that component's <see cref="IUIStackBehaviour.OnUIShow"/>.
/// </summary>
public interface IUIShowArgsReceiver
{
    void ReceiveShowArgs(object?[] args);
}

/// <summary>A screen whose <c>OnUIShowArgs</c> takes no parameter.</summary>
public interface IUIShowArgs : IUIShowArgsReceiver
{
    void OnUIShowArgs();
    void IUIShowArgsReceiver.ReceiveShowArgs(object?[] args) => OnUIShowArgs();
}

public interface IUIShowArgs<T1> : IUIShowArgsReceiver
{
    void OnUIShowArgs(T1 a1);
    void IUIShowArgsReceiver.ReceiveShowArgs(object?[] args)
    {
        if (ShowArgs.Fit(this, args, 1, out T1 a1)) OnUIShowArgs(a1);
    }
}

public interface IUIShowArgs<T1, T2> : IUIShowArgsReceiver
{
    void OnUIShowArgs(T1 a1, T2 a2);
    void IUIShowArgsReceiver.ReceiveShowArgs(object?[] args)
    {
        if (ShowArgs.Fit(this, args, 2, out T1 a1) && ShowArgs.At(this, args, 1, out T2 a2)) OnUIShowArgs(a1, a2);
    }
}

public interface IUIShowArgs<T1, T2, T3> : IUIShowArgsReceiver
{
    void OnUIShowArgs(T1 a1, T2 a2, T3 a3);
    void IUIShowArgsReceiver.ReceiveShowArgs(object?[] args)
    {
        if (ShowArgs.Fit(this, args, 3, out T1 a1) && ShowArgs.At(this, args, 1, out T2 a2) && ShowArgs.At(this, args, 2, out T3 a3))
            OnUIShowArgs(a1, a2, a3);
    }
}

public interface IUIShowArgs<T1, T2, T3, T4> : IUIShowArgsReceiver
{
    void OnUIShowArgs(T1 a1, T2 a2, T3 a3, T4 a4);
    void IUIShowArgsReceiver.ReceiveShowArgs(object?[] args)
    {
        if (ShowArgs.Fit(this, args, 4, out T1 a1) && ShowArgs.At(this, args, 1, out T2 a2) && ShowArgs.At(this, args, 2, out T3 a3)
            && ShowArgs.At(this, args, 3, out T4 a4))
            OnUIShowArgs(a1, a2, a3, a4);
    }
}

/// <summary>Fitting an opener's argument array to a screen's typed parameters.</summary>
public static class ShowArgs
{
    /// <summary>Checks the count and takes the first argument; a misfit is logged and the call skipped.</summary>
    public static bool Fit<T>(object screen, object?[] args, int count, out T value)
    {
        value = default!;
        if (args.Length < count)
        {
            Log.Error($"{screen.GetType().Name}.OnUIShowArgs wants {count} arguments, got {args.Length}");
            return false;
        }
        return At(screen, args, 0, out value);
    }

    /// <summary>Argument <paramref name="index"/> as a <typeparamref name="T"/>; numbers convert between number types.</summary>
    public static bool At<T>(object screen, object?[] args, int index, out T value)
    {
        value = default!;
        var arg = args[index];
        if (arg is T t)
        {
            value = t;
            return true;
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (arg is null && (!typeof(T).IsValueType || target != typeof(T))) return true;
        if (arg is IConvertible && IsNumber(arg.GetType()) && IsNumber(target))
        {
            try
            {
                value = (T)Convert.ChangeType(arg, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException) { }
        }
        Log.Error($"{screen.GetType().Name}.OnUIShowArgs: argument {index} ({arg?.GetType().Name ?? "null"}) does not fit {typeof(T).Name}");
        return false;
    }

    static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);
}

/*
 * Lets code read and write one public field or property of a component when only its name is
 * known. The target and name are the stored state; the reflection handles found from them are a
 * cache, filled by the first read, write or type query and dropped when the target or name
 * changes. A non-null write goes through the static conversion first, so a value of an unsuitable
 * type is refused with false and a logged error. Equality and cloning work from the target and
 * name and leave the cache out.
 */
using System.Globalization;
using System.Reflection;
using AnimalPark.Engine;

namespace VeyUI;

/// <summary>
/// A stored reference to a public field or property of a component by name, with reading, writing and the
/// value conversions a template needs (text to number, float to int, anything to text).
/// </summary>
[Serializable]
public class PropertyReference : ICloneWithObject
{
    static readonly int s_Hash = "PropertyBinding".GetHashCode(StringComparison.Ordinal);

    Component? mTarget;
    string? mName;
    /// <summary>
    /// Neither handle is serialized, as both can be found again from the target and name.
    /// </summary>
    [NonSerialized] FieldInfo? mField;
    [NonSerialized] PropertyInfo? mProperty;

    public PropertyReference() { }

    public PropertyReference(Component? target, string? fieldName)
    {
        mTarget = target;
        mName = fieldName;
    }

    public Component? target
    {
        get => mTarget;
        set
        {
            mTarget = value;
            Reset();
        }
    }

    public string? name
    {
        get => mName;
        set
        {
            mName = value;
            Reset();
        }
    }

    /// <summary>
    /// Checks only for a live target and a non-empty name; whether such a member exists is known
    /// after Cache.
    /// </summary>
    public bool isValid => EngineObject.Alive(mTarget) && !string.IsNullOrEmpty(mName);

    /// <summary>False without a target; a transform cannot be switched off, so it always counts as enabled.</summary>
    public bool isEnabled => EngineObject.Alive(mTarget) && (mTarget is Transform || mTarget!.Enabled);

    public void Set(Component? target, string? methodName)
    {
        mTarget = target;
        mName = methodName;
        Reset();
    }

    public void Clear()
    {
        mTarget = null;
        mName = null;
        Reset();
    }

    /// <summary>
    /// Must follow a change of target or name: Ensure skips the lookup while a handle is set and
    /// would go on using the old member.
    /// </summary>
    public void Reset()
    {
        mField = null;
        mProperty = null;
    }

    /// <summary>Looks the public field and property of that name up; whether either was found.</summary>
    public bool Cache()
    {
        if (isValid)
        {
            var type = mTarget!.GetType();
            mField = Members.Field(type, mName!);
            mProperty = Members.Property(type, mName!);
        }
        else
        {
            mField = null;
            mProperty = null;
        }
        return mField is not null || mProperty is not null;
    }

    bool Resolved => mField is not null || mProperty is not null;

    /// <summary>
    /// A successful lookup is kept, but a name that matches nothing is searched for again on the
    /// next call.
    /// </summary>
    void Ensure()
    {
        if (!Resolved && isValid) Cache();
    }

    /// <summary>
    /// Null can mean an unresolved member, a property without a getter or a stored null.
    /// </summary>
    public object? Get()
    {
        Ensure();
        if (mProperty is not null) return mProperty.CanRead ? mProperty.GetValue(mTarget) : null;
        return mField?.GetValue(mTarget);
    }

    /// <summary>
    /// An unresolved member gives void, which Convert refuses for null and for real values alike.
    /// </summary>
    public Type GetPropertyType()
    {
        Ensure();
        return mProperty?.PropertyType ?? mField?.FieldType ?? typeof(void);
    }

    public bool Set(object? value)
    {
        Ensure();
        if (!Resolved) return false;
        var type = GetPropertyType();
        if (value is null)
        {
            // Null resets a value-type member to its default, so an int becomes 0 while the result
            // is false; a reference-type member takes null and gives true.
            try
            {
                var empty = type.IsValueType ? Activator.CreateInstance(type) : null;
                if (mField is not null) mField.SetValue(mTarget, empty);
                else if (mProperty!.CanWrite) mProperty.SetValue(mTarget, empty);
                else return false;
            }
            catch (ArgumentException) { return false; }
            return !type.IsValueType;
        }
        var from = value.GetType();
        // Replaces value with its converted form, so the writes below get something the member
        // accepts: "12" for an int member arrives as 12.
        if (!Convert(ref value, from, type))
        {
            Log.Error("Unable to convert " + from + " to " + type);
            return false;
        }
        if (mField is not null)
        {
            mField.SetValue(mTarget, value);
            return true;
        }
        if (mProperty!.CanWrite)
        {
            mProperty.SetValue(mTarget, value);
            return true;
        }
        return false;
    }

    /// <summary>Converts a value to the referenced member's type.</summary>
    public bool Convert(ref object? value)
    {
        if (!EngineObject.Alive(mTarget)) return false;
        var to = GetPropertyType();
        if (value is null) return !to.IsValueType;
        return Convert(ref value, value.GetType(), to);
    }

    /// <summary>
    /// Works without a value, so just assignable types and a text target pass; text to int gives
    /// false here, as there is nothing to parse.
    /// </summary>
    public static bool Convert(Type from, Type to)
    {
        object? value = null;
        return Convert(ref value, from, to);
    }

    /// <summary>
    /// The parameter is a local copy, so the caller learns whether the value converts but does not
    /// get the result. Null passes for any target type, int included.
    /// </summary>
    public static bool Convert(object? value, Type to)
    {
        if (value is null) return true;
        return Convert(ref value, value.GetType(), to);
    }

    /// <summary>
    /// True when <paramref name="to"/> takes the value as it is, or after conversion: to text (an empty value
    /// gives "null"), text to int or float by parsing, float to int rounded half to even.
    /// </summary>
    public static bool Convert(ref object? value, Type from, Type to)
    {
        // The casts below rely on from being the value's real type. A false result leaves value as
        // it came. Pairs not handled here are refused, int to float for example.
        if (to.IsAssignableFrom(from)) return true;
        if (to == typeof(string))
        {
            value = value is null ? "null" : System.Convert.ToString(value, CultureInfo.InvariantCulture);
            return true;
        }
        if (value is null) return false;
        if (to == typeof(int))
        {
            if (from == typeof(string))
            {
                // Takes whole numbers with an optional sign; "12.5" fails instead of being
                // rounded.
                if (!int.TryParse((string)value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return false;
                value = i;
                return true;
            }
            if (from == typeof(float))
            {
                // 2.5 becomes 2 and 3.5 becomes 4.
                value = (int)Math.Round((float)value, MidpointRounding.ToEven);
                return true;
            }
            return false;
        }
        if (to == typeof(float) && from == typeof(string))
        {
            if (!float.TryParse((string)value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return false;
            value = f;
            return true;
        }
        return false;
    }

    public override string? ToString() => ToString(mTarget, mName);

    public static string? ToString(Component? comp, string? property)
    {
        if (comp is null) return null;
        var typeName = comp.GetType().Name;
        return typeName + "." + (string.IsNullOrEmpty(property) ? "[property]" : property);
    }

    /// <summary>
    /// A reference with no live target or no name equals null. Two references match on the same
    /// target object and the same name, case included.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        null => !isValid,
        PropertyReference pr => ReferenceEquals(mTarget, pr.mTarget) && string.Equals(mName, pr.mName, StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Instances share one constant because target and name can change, and a hash built from them
    /// would lose the object inside a dictionary. Equal references still hash alike.
    /// </summary>
    public override int GetHashCode() => s_Hash;

    /// <summary>
    /// The clone starts without cached handles and looks its member up on first use. If remap
    /// returns something other than a Component, the clone has no target.
    /// </summary>
    public object CloneFor(Func<object?, object?> remap) => new PropertyReference(remap(mTarget) as Component, mName);
}

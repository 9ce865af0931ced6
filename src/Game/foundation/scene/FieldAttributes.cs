using AnimalPark.Engine;

// Field attributes read by the development editor; the running program never looks at them.

/// <summary>Shows a field under another name (and colour) in the editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RenameAttr : Attribute
{
    public RenameAttr(string showName) : this(showName, Color.White) { }

    public RenameAttr(string showName, Color color)
    {
        this.showName = showName;
        this.color = color;
    }

    public readonly string showName;
    public readonly Color color;
}

/// <summary>Names the fields the editor shows beside this one.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class WatchAttr(params string[] ws) : Attribute
{
    public string[] ws = ws;
}

/// <summary>A path field the editor checks against a resource folder.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CheckResourceAttr(string path) : Attribute
{
    public const string skillPath = "update/skill/";
    public const string effectPath = "update/effect/";
    public const string hudPath = "update/hud/";
    public const string heroPath = "update/hero/";

    public string path = path;
}

/// <summary>Shows an enumeration field as a set of flags in the editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagAttribute : Attribute;

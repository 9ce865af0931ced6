namespace VeyUI;

/// <summary>
/// Stand-in for a picture region until the engine has its own sprite type, which will replace this class.
/// </summary>
public class Sprite
{
    public Sprite(string name = "") => Name = name;

    public string Name { get; set; }

    public override string ToString() => $"Sprite({Name})";
}

using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// A scene tool run by hand on a part of the map: hides the old grass meshes below it and puts a copy of the new
/// grass under each that has no level-of-detail group of its own; its second step switches the groups of the thick
/// grass off, so they keep their full detail at any distance.
/// </summary>
public sealed class ReplaceGrass : Component
{
    public SceneObject? newGrass;

    public void FindAllChild()
    {
        foreach (var t in Transform.GetComponentsInChildren<Transform>(true))
        {
            if (ReferenceEquals(t, Transform)) continue;
            var name = t.Name;
            if (name.Length <= 4 || !(name.StartsWith("grass", StringComparison.Ordinal) || name.StartsWith("gras_", StringComparison.Ordinal))) continue;
            if (t.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
            // a piece that switches its own levels already has the new look
            if (newGrass is null || t.GetComponentInChildren<LODGroup>(includeInactive: true) is not null) continue;
            var copy = SceneObject.Instantiate(newGrass, t);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>Switches off the groups of the active thick grass below (a group switched off draws its first level).</summary>
    public void DisableLODGroup()
    {
        foreach (var t in Transform.GetComponentsInChildren<Transform>())
        {
            if (ReferenceEquals(t, Transform)) continue;
            var name = t.Name;
            if (name.Length <= 9 || !name.StartsWith("GrassThick", StringComparison.Ordinal)) continue;
            if (t.GetComponent<LODGroup>() is { } group) group.Enabled = false;
        }
    }
}

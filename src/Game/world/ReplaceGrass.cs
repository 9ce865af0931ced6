using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// A scene tool run by hand on a part of the map: hides the old grass meshes below it and puts a copy of the new
/// grass under each. The engine picks mesh detail by itself and has no level-of-detail groups, so every old grass
/// piece gets the copy and there is no group to switch off.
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
            if (newGrass is null) continue;
            var copy = SceneObject.Instantiate(newGrass, t);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>Kept for the tool's second step; without detail groups in the engine it has nothing to switch off.</summary>
    public void DisableLODGroup() { }
}

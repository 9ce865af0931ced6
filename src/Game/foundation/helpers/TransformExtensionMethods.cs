using System.Numerics;
using AnimalPark.Engine;

/// <summary>Single-axis setters, resets and lookups over the scene graph. Main thread only; no state of their own.</summary>
public static class TransformExtensionMethods
{
    /// <summary>
    /// World point to screen pixels (x, y from the bottom left; z the depth) through the main camera.
    /// The renderer sets it when it makes the main camera; without one there is nothing to project through.
    /// </summary>
    public static Func<Vector3, Vector3>? MainCameraWorldToScreen { get; set; }

    public static void SetPositionX(this Transform transform, float x) { var v = transform.Position; v.X = x; transform.Position = v; }
    public static void SetPositionY(this Transform transform, float y) { var v = transform.Position; v.Y = y; transform.Position = v; }
    public static void SetPositionZ(this Transform transform, float z) { var v = transform.Position; v.Z = z; transform.Position = v; }

    public static void SetLocalPositionX(this Transform transform, float x) { var v = transform.LocalPosition; v.X = x; transform.LocalPosition = v; }
    public static void SetLocalPositionY(this Transform transform, float y) { var v = transform.LocalPosition; v.Y = y; transform.LocalPosition = v; }
    public static void SetLocalPositionZ(this Transform transform, float z) { var v = transform.LocalPosition; v.Z = z; transform.LocalPosition = v; }

    public static void SetEulerAngleX(this Transform transform, float x) { var v = transform.EulerAngles; v.X = x; transform.EulerAngles = v; }
    public static void SetEulerAngleY(this Transform transform, float y) { var v = transform.EulerAngles; v.Y = y; transform.EulerAngles = v; }
    public static void SetEulerAngleZ(this Transform transform, float z) { var v = transform.EulerAngles; v.Z = z; transform.EulerAngles = v; }

    public static void SetLocalEulerAngleX(this Transform transform, float x) { var v = transform.LocalEulerAngles; v.X = x; transform.LocalEulerAngles = v; }
    public static void SetLocalEulerAngleY(this Transform transform, float y) { var v = transform.LocalEulerAngles; v.Y = y; transform.LocalEulerAngles = v; }
    public static void SetLocalEulerAngleZ(this Transform transform, float z) { var v = transform.LocalEulerAngles; v.Z = z; transform.LocalEulerAngles = v; }

    public static void SetLocalScaleX(this Transform transform, float x) { var v = transform.LocalScale; v.X = x; transform.LocalScale = v; }
    public static void SetLocalScaleY(this Transform transform, float y) { var v = transform.LocalScale; v.Y = y; transform.LocalScale = v; }
    public static void SetLocalScaleZ(this Transform transform, float z) { var v = transform.LocalScale; v.Z = z; transform.LocalScale = v; }

    public static void SetUniformLocalScale(this Transform transform, float uniformScale) =>
        transform.LocalScale = new Vector3(uniformScale, uniformScale, uniformScale);

    public static void ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Sets the local scale that cancels every ancestor's local scale, component by component (rotation and
    /// shear of the ancestors are ignored; a zero ancestor scale gives an infinite component).
    /// </summary>
    public static Vector3 CounteractLocalScale(this Transform transform)
    {
        var s = Vector3.One;
        for (var t = transform.Parent; t is not null; t = t.Parent) s /= t.LocalScale;
        transform.LocalScale = s;
        return transform.LocalScale;
    }

    /// <summary>The first of this transform and its active descendants, depth first, whose name is exactly <paramref name="name"/>.</summary>
    public static Transform? FindInAllChild(this Transform transform, string name) =>
        FindFirst(transform, t => string.Equals(t.SceneObject.Name, name, StringComparison.Ordinal));

    /// <summary>As <see cref="FindInAllChild"/>, but the name needs only to contain <paramref name="name"/>.</summary>
    public static Transform? FindInAllChildFuzzy(this Transform transform, string name) =>
        FindFirst(transform, t => t.SceneObject.Name.Contains(name, StringComparison.Ordinal));

    static Transform? FindFirst(Transform t, Func<Transform, bool> match)
    {
        if (match(t)) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            var found = FindFirst(child, match);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The child (or "a/b" path) by that name, else a new empty child of that name at the local origin.</summary>
    public static Transform FindOrCreate(this Transform transform, string name)
    {
        var found = transform.Find(name);
        if (found is not null) return found;
        var made = new SceneObject(name).Transform;
        made.SetParent(transform);
        made.ResetLocal();
        return made;
    }

    /// <summary>Destroys every direct child's object at the end of the frame.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        foreach (var child in transform) EngineObject.Destroy(child.SceneObject);
    }

    public static Vector2 ScreenPos(this Transform transform)
    {
        var project = MainCameraWorldToScreen ?? throw new InvalidOperationException("no main camera to project through");
        var p = project(transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 ScreenPosRate(this Transform transform)
    {
        var p = transform.ScreenPos();
        return new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
    }
}

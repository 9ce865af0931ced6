using System.Numerics;
using AnimalPark.Engine;

/// <summary>
/// Sizes an animal's name label by the camera's zoom: it shrinks as the view widens past 50° and is never
/// enlarged past its size at about 41.7°.
/// </summary>
public sealed class AnimalNameText : Component
{
    /// <summary>The field of view last applied; 0 before the first.</summary>
    public float _fieldOfView;

    /// <summary>The field of view at which a label has its full size.</summary>
    public const float BaseFieldOfView = 50f;

    /// <summary>Scales above this leave the label as it is.</summary>
    public const float MaxScale = 1.2f;

    protected override void LateUpdate() => Apply(PresentationCamera.FieldOfView());

    /// <summary>Applies a field of view (what every frame does with the camera's).</summary>
    public void Apply(float fov)
    {
        // a camera not set up yet (zero, negative or not a number) would turn the label inside out
        if (!(fov > 0) || !float.IsFinite(fov)) return;
        if (MathF.Abs(fov - _fieldOfView) < 0.01f) return;
        _fieldOfView = fov;
        var s = BaseFieldOfView / fov;
        if (s > MaxScale) return;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

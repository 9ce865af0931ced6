using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World.Presentation;

/// <summary>The name labels' zoom sizing and the heart's template.</summary>
public class NameAndHeartTests
{
    public static TheoryData<float[], float> Zooms() => new()
    {
        // fields of view applied in turn, then the scale expected
        { [50f], 1f },
        { [80f], 0.625f },
        { [80f, 40f], 0.625f },
        { [40f], 1f },
        { [60f, 100f], 0.5f },
        // a step under 0.01 is not applied
        { [50f, 80f, 80.005f], 0.625f },
        // a camera not set up yet leaves the label alone
        { [0f], 1f },
        { [80f, float.NaN], 0.625f },
        { [80f, -50f], 0.625f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void Name_labels_shrink_as_the_view_widens_and_never_grow_past_their_cap(float[] fovs, float expected)
    {
        using var scene = new PresentationScene();
        var label = new SceneObject("name").AddComponent<AnimalNameText>();
        foreach (var fov in fovs) label.Apply(fov);
        Assert.Equal(new Vector3(expected, expected, 1), label.Transform.LocalScale);
    }

    [Fact]
    public void A_change_under_a_hundredth_leaves_a_label_untouched()
    {
        using var scene = new PresentationScene();
        var label = new SceneObject("name").AddComponent<AnimalNameText>();
        label.Apply(64f);
        // the HUD set a scale of its own in between
        label.Transform.LocalScale = new Vector3(3, 3, 3);
        label.Apply(64.009f);
        Assert.Equal(new Vector3(3, 3, 3), label.Transform.LocalScale);
        Assert.Equal(64f, label._fieldOfView);
    }

    [Fact]
    public void Each_frame_the_label_follows_the_main_camera_zoom()
    {
        using var scene = new PresentationScene();
        var label = new SceneObject("name").AddComponent<AnimalNameText>();
        scene.Camera.FieldOfView = 80;
        scene.Step();
        Assert.Equal(0.625f, label.Transform.LocalScale.X, 5);
        PresentationCamera.FieldOfView = () => 62.5f;
        scene.Step();
        Assert.Equal(0.8f, label.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void The_heart_template_has_its_look_its_tap_target_and_the_love_code_behaviour()
    {
        using var scene = new PresentationScene();
        var added = 0;
        HeartTipTemplate.AddBehaviour = o =>
        {
            added++;
            o.AddComponent<FigureStandIn>();
        };
        try
        {
            HeartTipTemplate.Register();
            var heart = Resources.Load<SceneObject>(HeartTipTemplate.Path);
            Assert.NotNull(heart);
            Assert.Equal(1, added);
            Assert.NotNull(heart.GetComponent<FigureStandIn>());
            Assert.NotNull(heart.GetComponent<AnimalHeart>());
            var mesh = heart.GetComponent<MeshRenderer>()!.Mesh!;
            var (min, max) = mesh.Bounds();
            // about an animal's size
            Assert.InRange(max.X - min.X, 0.8f, 1.4f);
            Assert.InRange(max.Y - min.Y, 0.7f, 1.3f);
            Assert.InRange((min + max).Y / 2, -0.15f, 0.15f);
            var box = heart.GetComponent<BoxCollider>()!;
            Assert.True(box.Size.X >= (max.X - min.X) * 0.9f && box.Size.Y >= (max.Y - min.Y) * 0.9f, "the tap target is smaller than the heart");
            var shine = heart.Transform.GetChild(0).GetComponent<MeshRenderer>();
            Assert.NotNull(shine);
            // the shine sits on the front, the side the heart turns to the camera
            Assert.True(shine.Mesh!.Bounds().min.Z > 0);

            var copy = SceneObject.Instantiate(heart, new Vector3(0, 3, 0), Quaternion.Identity);
            // with no animal to float over, the heart's behaviour would take it away
            copy.GetComponent<AnimalHeart>()!.Enabled = false;
            scene.Step();
            Assert.True(copy.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        }
        finally { HeartTipTemplate.AddBehaviour = null; }
    }
}

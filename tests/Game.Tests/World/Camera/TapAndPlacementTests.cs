/*
 * Drives a camera rig with simulated mouse input and checks which part of the game reacts, and
 * where world points land on the UI. The tap tests move the pointer, step once, then set button
 * and wheel together and step again, so one frame has to decide between animal, UI, pan and zoom.
 * That decision is read back from the animal's IsThinking, the camera's position and its field of
 * view. The placement tests compare the controller's UI positions with projections onto a 540 x
 * 960 screen. The last test joins both: a tap in photo mode starts a follow, and leaving the mode
 * ends it.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.World.Cameras;

public class TapAndPlacementTests
{
    // Looking along +z from 50 units before the origin: the origin is at the screen's centre.
    static readonly Vector3 Eye = new(0, 0, -50);
    /// <summary>
    /// Half of the 540 x 960 screen, so a ray through it runs along the camera's forward axis.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);
    // 45 degrees down onto the origin from 40 up.
    static readonly Vector3 Above = new(0, 40, -40);

    [Fact]
    public void The_camera_names_the_animal_layer()
    {
        using var rig = new CameraRig(Eye, Vector3.Zero);
        Assert.Equal("Animal", Layers.LayerToName(GameLayers.Animal));
        Assert.Equal(1 << GameLayers.Animal, Layers.GetMask("Animal"));
    }

    [Fact]
    public void A_press_on_an_animal_finds_it_on_the_animal_layer_only_and_that_frame_neither_pans_nor_zooms()
    {
        // From (0, 40, -40), pitched down 45 degrees, the centre ray passes through (0, 20, -20)
        // and then the origin, so decoy and panda lie on the same line.
        using var rig = new CameraRig(Above, new Vector3(45, 0, 0), 60, c => c.UseDesktopInput());
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        // Nearer to the camera, but on the default layer: the tap looks through it.
        var decoy = CameraRig.MakeAnimal("Decoy", new Vector3(0, 20, -20), 2f, layer: 0);
        rig.MouseTo(Centre);
        rig.Step();

        rig.Input.MouseButtons[0] = true;
        rig.Input.Wheel = 2;
        rig.Step();

        Assert.True(animal.IsThinking);
        Assert.False(decoy.IsThinking);
        // The wheel was turned in the press frame, so an unchanged 60 shows that the hit on the
        // animal used up that frame's zoom as well.
        Assert.Equal(60f, rig.Controller.FieldOfView);
        Assert.Equal(Above, rig.Transform.Position);

        // Holding and dragging afterwards pans from where the press was.
        rig.MouseTo(Centre + new Vector2(27, 0));
        rig.Step();
        // Dragging right moves the camera left, so the ground goes along with the pointer.
        Assert.True(rig.Transform.Position.X < 0);
        Assert.True(animal.IsThinking);
    }

    [Fact]
    public void A_press_that_misses_every_animal_goes_on_with_the_zoom_and_an_object_without_behaviour_is_no_animal()
    {
        using var rig = new CameraRig(Eye, Vector3.Zero, 60, c => c.UseDesktopInput());
        // At 50 ahead the view reaches only about 16 to each side (50 x tan 30 x 540 / 960), so x
        // = 20 is well away from the centre ray.
        var animal = CameraRig.MakeAnimal("Panda", new Vector3(20, 0, 0));
        // The rock has a collider on the animal layer right under the pointer, so the layer alone
        // would accept it; only the missing animal component makes this press a miss.
        var rock = new SceneObject("Rock") { Layer = GameLayers.Animal };
        rock.AddComponent<SphereCollider>().Radius = 2;
        rig.MouseTo(Centre);
        rig.Step();
        rig.Input.MouseButtons[0] = true;
        rig.Input.Wheel = 2;
        rig.Step();

        Assert.False(animal.IsThinking);
        Assert.True(rig.Controller.FieldOfView < 60f);
    }

    [Fact]
    public void A_press_on_the_UI_reaches_neither_the_animal_nor_the_pan_nor_the_zoom()
    {
        using var rig = new CameraRig(Eye, Vector3.Zero, 60, c => c.UseDesktopInput());
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = UIObject.Create("Button", canvas.Transform);
        button.Rect().SizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        rig.MouseTo(Centre);
        rig.Step();
        // Guards the setup: if the button did not cover the pointer, the press would go to the
        // panda behind it and the checks below would test something else.
        Assert.True(Utils.IfTouchUI());

        rig.Input.MouseButtons[0] = true;
        rig.Input.Wheel = 2;
        rig.Step();
        // The drag checks that a press begun on the UI does not turn into a pan once the pointer
        // moves.
        rig.MouseTo(Centre + new Vector2(30, 0));
        rig.Step();

        Assert.False(animal.IsThinking);
        Assert.Equal(60f, rig.Controller.FieldOfView);
        Assert.Equal(Eye, rig.Transform.Position);
    }

    [Fact]
    public void A_HUD_element_placed_at_the_UI_position_of_a_world_point_stands_over_that_point_on_a_scaled_canvas()
    {
        using var rig = new CameraRig(Eye, Vector3.Zero, 60);
        var canvasObject = UIObject.Create("HUDCanvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>(); // 1080 x 1920 reference on 540 x 960: half scale
        var hud = UIObject.Create("HUD", canvasObject.Transform).Rect();
        hud.StretchToParent();
        var label = UIObject.Create("Label", hud).Rect();
        label.SizeDelta = new Vector2(100, 40);
        Canvas.ForceUpdateCanvases();

        var point = new Vector3(10, 5, 0); // 50 ahead of the eye
        label.Position = CameraController.ToUIPosition(point);

        // Perspective projection by hand: focal is 1 / tan(30), about 1.732, for half the 60
        // degree field of view. Across, 10 x 1.732 / 0.5625 / 50 is 0.616, which gives sx of about
        // 436.3; up, 5 x 1.732 / 50 is 0.173, which gives sy of about 563.1.
        var focal = 1f / MathF.Tan(MathF.PI / 6);
        var sx = (10f * focal / (540f / 960f) / 50f + 1) * 0.5f * 540f;
        var sy = (5f * focal / 50f + 1) * 0.5f * 960f;
        var rect = label.WorldRect;
        Assert.Equal(sx, rect.Center.X, 2);
        Assert.Equal(sy, rect.Center.Y, 2);
        // In canvas units the label sits off the centre by twice the pixels.
        Assert.Equal((sx - 270) * 2, label.LocalPosition.X, 2);
        Assert.Equal((sy - 480) * 2, label.LocalPosition.Y, 2);
        Assert.True(hud.ScreenToLocal(new Vector2(sx, sy), out var local));
        Assert.Equal(label.LocalPosition.X, local.X, 2);

        // The label follows when the camera moves: re-placed each frame it stays over the same point.
        rig.Transform.Position = new Vector3(5, 0, -50);
        label.Position = CameraController.ToUIPosition(point);
        Assert.Equal(rig.Camera.WorldToScreenPoint(point).X, label.WorldRect.Center.X, 2);
        // With the camera 5 to the right the point is 5 off the axis instead of 10, so the label
        // drops from about 436 to about 353.
        Assert.True(label.WorldRect.Center.X < sx);
    }

    /// <summary>
    /// Viewport fractions in, expected fractions out. Pulled points end 0.47 from the centre (0.5,
    /// 0.5): 1.2 is 0.7 away and becomes 0.97, -0.5 is 1 away and becomes 0.03. At 0.8 the distance
    /// is only 0.3, so the point stays.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, 0.97f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0.8f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0.5f, 0.03f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    public void A_point_far_off_the_screen_is_pulled_inside_a_circle_and_a_near_one_stays(float vx, float vy, float ex, float ey)
    {
        using var rig = new CameraRig(Eye, Vector3.Zero, 60);
        var o = new SceneObject("Marker");
        o.Transform.Position = rig.Camera.ViewportToWorldPoint(new Vector3(vx, vy, 40));

        var ui = CameraController.ToUIPosioninScreen(o.Transform);

        Assert.Equal(ex * 540, ui.X, 2);
        Assert.Equal(ey * 960, ui.Y, 2);
        Assert.Equal(0f, ui.Z);
        // The plain conversion does not pull the point in: for 1.2 it gives 648, past the right
        // edge at 540.
        Assert.Equal(CameraController.ToUIPosition(o.Transform).X, vx * 540, 2);
    }

    [Fact]
    public void In_photo_mode_a_tapped_animal_gets_the_ring_and_the_pivot_follows_it_until_photo_mode_ends()
    {
        using var rig = new CameraRig(Eye, Vector3.Zero, 60);
        // the ring lives under the root screen stack
        var menu = UIObject.Create("ModMenu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<ModMenu>();
        var pivotObject = new SceneObject("Pivot");
        rig.Controller.target = pivotObject.Transform;
        rig.Controller.CameraMode = true;
        rig.Step(400); // settle on the orbit
        var animal = CameraRig.MakeAnimal("Panda", new Vector3(0, 0, 0), 5f);
        // Projected only after the camera has settled, because entering photo mode moves it and an
        // earlier screen position would miss the animal.
        var onScreen = rig.Camera.WorldToScreenPoint(animal.Transform.Position);
        rig.MouseTo(new Vector2(onScreen.X, onScreen.Y));
        rig.Step();
        rig.Input.MouseButtons[0] = true;
        rig.Step();
        rig.Input.MouseButtons[0] = false;
        rig.Step();

        Assert.True(animal.IsThinking);
        Assert.True(rig.Controller.followAnimal);
        Assert.Same(animal.Transform, FocusAnimal.Followed);
        animal.Transform.Position = new Vector3(8, 0, 3);
        rig.Step(2);
        // Exact equality: within two steps the pivot sits on the animal, with no easing left over.
        Assert.Equal(animal.Transform.Position, pivotObject.Transform.Position);

        rig.Controller.CameraMode = false;
        Assert.False(rig.Controller.followAnimal);
        Assert.Null(FocusAnimal.Followed);
        animal.Transform.Position = new Vector3(-8, 0, 3);
        rig.Step(2);
        // The pivot keeps the last place it followed to, although the animal has since moved to x
        // = -8.
        Assert.Equal(new Vector3(8, 0, 3), pivotObject.Transform.Position);
    }
}

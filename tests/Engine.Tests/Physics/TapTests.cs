/*
 * Checks how pointer presses and releases become mouse hooks on colliders. A test places a camera
 * and boxes, sets the headless input through Press and Release, and steps a frame after each
 * change so that the engine compares the new button state with the last. ColliderTaps remembers
 * the pressed collider until the release: that collider gets the up, and a click only if the
 * pointer is still over it. Hooks arrive in a HookRecorder list, except in the allocation test,
 * which counts them.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;
using Engine.Tests.UI;
using static Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Engine.Tests.PhysicsTests;

public class TapTests
{
    // The 540 x 960 headless screen: its centre looks straight down the camera's axis.
    static readonly Vector2 Centre = new(270, 480);
    /// <summary>
    /// A pixel far from the axis, used where the pointer must miss a box at the origin.
    /// </summary>
    static readonly Vector2 Corner = new(10, 10);

    /// <summary>
    /// Sits at z = -10 and looks along +Z, so of two boxes on its axis the one with the smaller Z
    /// is hit first.
    /// </summary>
    static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The button stays down after this returns, so further steps count as holding until Release is
    /// called.
    /// </summary>
    static void Press(HeadlessEngine e, Vector2 at)
    {
        e.Platform.Input.MousePosition = at;
        e.Platform.Input.MouseButtons[0] = true;
        e.Step();
    }

    static void Release(HeadlessEngine e, Vector2 at)
    {
        e.Platform.Input.MousePosition = at;
        e.Platform.Input.MouseButtons[0] = false;
        e.Step();
    }

    [Fact]
    public void A_tap_on_a_collider_goes_down_up_and_clicks_on_the_nearest_one_only()
    {
        using var e = new HeadlessEngine();
        MainCamera();
        var calls = new List<string>();
        // A trigger takes taps just as a plain collider does. Its front face at z = -0.5 is nearer
        // than the other box's at 2.5.
        var heart = Box("heart", Vector3.Zero, trigger: true);
        heart.Record(calls);
        Box("behind", new Vector3(0, 0, 3)).Record(calls);
        e.Step();

        Press(e, Centre);
        Assert.Equal(new[] { "heart.Down" }, calls);
        Assert.Same(heart, ColliderTaps.Pressed);
        e.Step(3); // holding is no new press
        Release(e, Centre);
        Assert.Equal(new[] { "heart.Down", "heart.Up", "heart.Click" }, calls);
        Assert.Null(ColliderTaps.Pressed);
    }

    [Fact]
    public void Releasing_elsewhere_is_an_up_without_a_click_and_a_press_that_missed_is_nothing()
    {
        using var e = new HeadlessEngine();
        MainCamera();
        var calls = new List<string>();
        Box("heart", Vector3.Zero).Record(calls);
        e.Step();

        Press(e, Centre);
        // The pointer moves off while the button is still held, so the release is what finds it
        // elsewhere.
        e.Platform.Input.MousePosition = Corner;
        e.Step();
        Release(e, Corner);
        Assert.Equal(new[] { "heart.Down", "heart.Up" }, calls);

        calls.Clear();
        // The press hits nothing, so no collider is remembered, and sliding onto the heart before
        // letting go must not count as a tap.
        Press(e, Corner);
        e.Platform.Input.MousePosition = Centre;
        e.Step();
        Release(e, Centre);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Moving or disabling the collider only loses the click, as the pointer no longer hits it; the
    /// up still goes to the pressed collider. Destroying the object or disabling the recorder
    /// leaves nobody to hear even the up.
    /// </summary>
    [Theory]
    [InlineData("collider-disabled", new[] { "heart.Down", "heart.Up" })]
    [InlineData("collider-moved-away", new[] { "heart.Down", "heart.Up" })]
    [InlineData("object-destroyed", new[] { "heart.Down" })]
    [InlineData("component-disabled", new[] { "heart.Down" })]
    public void What_changes_between_press_and_release_decides_the_release(string change, string[] expected)
    {
        using var e = new HeadlessEngine();
        MainCamera();
        var calls = new List<string>();
        var heart = Box("heart", Vector3.Zero);
        var recorder = heart.Record(calls);
        e.Step();
        Press(e, Centre);
        switch (change)
        {
            case "collider-disabled": heart.Enabled = false; break;
            case "collider-moved-away": heart.Transform.Position = new Vector3(5, 0, 0); break;
            case "object-destroyed": EngineObject.Destroy(heart.SceneObject); break;
            case "component-disabled": recorder.Enabled = false; break;
        }
        // Gives the change a whole frame to take effect while the button is held; Destroy in
        // particular is not immediate.
        e.Step();
        Release(e, Centre);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void The_UI_under_the_pointer_takes_the_press()
    {
        using var e = new HeadlessEngine();
        MainCamera();
        var calls = new List<string>();
        Box("heart", Vector3.Zero).Record(calls);
        var canvas = UIFixture.MakeCanvas();
        // Centred on the tap point: 200 + 140 / 2 = 270 and 400 + 160 / 2 = 480.
        var panel = UIFixture.ImageBox(canvas.Transform, "panel", 200, 400, 140, 160);
        e.Step();

        Press(e, Centre);
        Release(e, Centre);
        Assert.Empty(calls);

        // Once the panel has gone the collider gets the tap again.
        panel.SceneObject.SetActive(false);
        e.Step();
        Press(e, Centre);
        Release(e, Centre);
        Assert.Equal(new[] { "heart.Down", "heart.Up", "heart.Click" }, calls);

        // A claim of the game's own choosing.
        calls.Clear();
        ColliderTaps.PointerClaimed = () => true;
        // The same tap clicked a moment ago with no panel in the way, so only the claim can be
        // blocking it.
        Press(e, Centre);
        Release(e, Centre);
        Assert.Empty(calls);
    }

    [Fact]
    public void Taps_see_only_the_main_cameras_layers_and_need_a_camera()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var heart = Box("heart", Vector3.Zero);
        heart.Record(calls);
        e.Step();
        Press(e, Centre);
        Release(e, Centre);
        Assert.Empty(calls); // no camera: nothing, and no error

        var cam = MainCamera();
        heart.SceneObject.Layer = 9;
        // Every bit but the ninth is set, so the camera sees all layers except the heart's.
        cam.CullingMask = ~(1 << 9);
        Press(e, Centre);
        Release(e, Centre);
        Assert.Empty(calls);

        cam.CullingMask = ~0;
        // Off-centre: the camera's ray through the pixel, not a straight line down its axis.
        heart.Transform.Position = new Vector3(2, 1, 0);
        // Projects the box to a pixel and taps there, so projection and picking ray must agree
        // with each other.
        var screen = cam.WorldToScreenPoint(heart.Transform.Position);
        Press(e, new Vector2(screen.X, screen.Y));
        Release(e, new Vector2(screen.X, screen.Y));
        Assert.Equal(new[] { "heart.Down", "heart.Up", "heart.Click" }, calls);
    }

    /// <summary>
    /// Bumps plain integers, because HookRecorder builds a string per hook and would spoil the
    /// allocation count.
    /// </summary>
    sealed class TapCounter : Component
    {
        public int Downs, Ups, Clicks;
        protected internal override void OnMouseDown() => Downs++;
        protected internal override void OnMouseUp() => Ups++;
        protected internal override void OnMouseUpAsButton() => Clicks++;
    }

    [Fact]
    public void Taps_allocate_nothing_once_warm()
    {
        using var e = new HeadlessEngine();
        MainCamera();
        // A wall of 300 boxes at z 5 to 7 gives the picking many candidates. All stand behind the
        // heart, which therefore still gets the taps.
        for (var i = 0; i < 300; i++)
            Box("fence" + i, new Vector3(i % 20 - 10, i / 20 - 7, 5 + i % 3));
        var counter = Box("heart", Vector3.Zero).SceneObject.AddComponent<TapCounter>();
        e.Step();

        // Both frames are made once, outside the measured loop, so that building them is not
        // counted.
        var down = new InputFrame { MousePosition = Centre };
        down.MouseButtons[0] = true;
        var up = new InputFrame { MousePosition = Centre };
        void Tap()
        {
            // Input must take the new frame before ColliderTaps looks at it. Calling the two
            // directly keeps the rest of the engine's frame out of the measurement.
            Input.NewFrame(down, false);
            ColliderTaps.Process();
            Input.NewFrame(up, false);
            ColliderTaps.Process();
        }
        // The first tap may allocate while things warm up, so it runs before the reading; it is
        // also why 101 clicks are expected.
        Tap();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Tap();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(101, counter.Clicks);
        Assert.Equal(0, allocated);
    }
}

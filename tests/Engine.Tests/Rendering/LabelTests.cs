/*
 * Tests the queue of text labels that are drawn over the screen for one frame. Labels.Draw and
 * DrawAtWorld add to Labels.Pending, which each engine step empties before components queue again.
 * World labels keep their world point and are turned into screen positions later by TryPlace,
 * using the main camera at that moment.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class LabelTests
{
    /// <summary>Queues a label in its update while Text is set.</summary>
    sealed class Tagger : Component
    {
        public string? Text;
        protected internal override void Update()
        {
            // Runs once per step, so a label stays visible only while it is queued again in each
            // frame.
            if (Text is not null) Labels.Draw(Text, new Vector2(10, 20), 18, Color.Green);
        }
    }

    [Fact]
    public void The_pass_holds_this_frame_s_labels_and_starts_every_frame_empty()
    {
        using var e = new HeadlessEngine();
        var a = new SceneObject("a").AddComponent<Tagger>();
        var b = new SceneObject("b").AddComponent<Tagger>();
        a.Text = "first";
        b.Text = "second";
        e.Step();
        // Labels keep the order in which they were queued.
        Assert.Equal(["first", "second"], Labels.Pending.Select(l => l.Text));
        var l = Labels.Pending[0];
        Assert.Equal((new Vector2(10, 20), 18f, Color.Green, LabelAnchor.TopLeft, (Vector3?)null), (l.Position, l.Size, l.Color, l.Anchor, l.World));

        // labels queued in earlier frames do not pile up
        e.Step(3);
        // Three more steps queued six labels, but only the two of the last step remain.
        Assert.Equal(2, Labels.Pending.Count);
        b.Text = null;
        e.Step();
        Assert.Equal("first", Assert.Single(Labels.Pending).Text);
        a.Text = null;
        e.Step();
        Assert.Empty(Labels.Pending);
    }

    [Fact]
    public void Labels_that_cannot_show_are_not_queued()
    {
        using var e = new HeadlessEngine();
        // No component draws here, so whatever is pending at the end came from the calls below.
        e.Step();
        Labels.Draw(null!, Vector2.Zero, 12, Color.White);
        Labels.Draw("", Vector2.Zero, 12, Color.White);
        Labels.Draw("x", Vector2.Zero, 0, Color.White);
        Labels.Draw("x", Vector2.Zero, float.NaN, Color.White);
        Labels.Draw("x", new Vector2(float.NaN, 0), 12, Color.White);
        Labels.DrawAtWorld(new Vector3(float.PositiveInfinity, 0, 0), "x", 12, Color.White);
        Assert.Empty(Labels.Pending);
    }

    [Fact]
    public void A_world_label_is_placed_by_the_main_camera_and_hidden_behind_it()
    {
        using var e = new HeadlessEngine();
        e.Step();
        // The offset is in pixels and is added after projection, so it does not depend on the
        // distance.
        Labels.DrawAtWorld(new Vector3(0, 0, 10), "ahead", 16, Color.White, new Vector2(0, -12));
        Labels.DrawAtWorld(new Vector3(0, 0, -10), "behind", 16, Color.White);
        var ahead = Labels.Pending[0];
        // no camera: nowhere to put it
        Assert.False(Labels.TryPlace(in ahead, out _));

        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.True(Labels.TryPlace(in ahead, out var at));
        // straight ahead is the screen's centre; the offset moves it up (y down)
        Assert.Equal(Screen.Width / 2f, at.X, 2);
        Assert.Equal(Screen.Height / 2f - 12, at.Y, 2);
        Assert.False(Labels.TryPlace(Labels.Pending[1], out _));
        Assert.Equal(LabelAnchor.BottomCenter, ahead.Anchor);

        // placed when drawn: a camera that moved after the label was queued still places it right
        cam.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(Labels.TryPlace(in ahead, out var moved));
        // The camera moved right, so the point shifts left on the screen.
        Assert.True(moved.X < at.X);
    }

    /// <summary>
    /// The box is 40 by 10 and the label sits at (100, 50). TopCenter moves the corner left by half
    /// the width, 100 - 20 = 80; BottomLeft moves it up by the full height, 50 - 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(LabelAnchor.TopLeft, 100, 50)]
    [InlineData(LabelAnchor.TopCenter, 80, 50)]
    [InlineData(LabelAnchor.TopRight, 60, 50)]
    [InlineData(LabelAnchor.Center, 80, 45)]
    [InlineData(LabelAnchor.MiddleRight, 60, 45)]
    [InlineData(LabelAnchor.BottomLeft, 100, 40)]
    [InlineData(LabelAnchor.BottomCenter, 80, 40)]
    public void The_anchor_point_of_the_text_box_sits_at_the_label_position(LabelAnchor anchor, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Labels.BoxCorner(new Vector2(100, 50), new Vector2(40, 10), anchor));
}

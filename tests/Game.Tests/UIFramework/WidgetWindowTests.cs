/*
 * Plays one scripted scene in a window and judges it by counting and locating coloured pixels in
 * its screenshots. Build creates the widgets and stores them in a shared Scene object; the
 * script's first step then records their screen boxes, and the later steps read both. The at-rest
 * picture supplies baselines of area, centre and height for the pressed pictures to be compared
 * with, so the steps depend on their order. Near, Centroid and RightmostInk turn a picture into
 * numbers, in screen coordinates with y up.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using VeyUI;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.UIFramework;

/// <summary>
/// The button feedback and the text reveal drawn for real under Xvfb: three buttons pressed in turn by the
/// pointer (one shrinks, one shifts, one turns) while a line of text types itself out, and a slider's colour.
/// </summary>
public class WidgetWindowTests
{
    /// <summary>
    /// The typing checks take their limits from this length, 20 characters, so a new text moves the
    /// accepted range and the final wait with it.
    /// </summary>
    const string Line = "Welcome to the park!";

    /// <summary>
    /// The object is created empty and filled by Build and the script's first step, hence the null!
    /// marks: a callback may read a field only after those have run.
    /// </summary>
    sealed class Scene
    {
        public Image Scale = null!, Offset = null!, Turn = null!, Fill = null!;
        public Typewriter Writer = null!;
        public LimitVisibleCharacters Limit = null!;
        public Text Text = null!;
        public Rect ScaleBox, OffsetBox, TurnBox, TextBox;
    }

    /// <summary>
    /// The image takes the pointer and the label does not, so a press at the centre lands on the
    /// button and not on the caption lying over it. The white caption fails all three hue tests and
    /// is left out of the pixel counts.
    /// </summary>
    static Image KitButton(Transform parent, string caption, Vector2 at, Color color)
    {
        var rt = ScreenKit.Box(parent, caption, at, new Vector2(140, 70));
        var image = ScreenKit.Fill(rt, ScreenKit.Round, color);
        image.RaycastTarget = true;
        rt.SceneObject.AddComponent<Button>();
        var label = ScreenKit.Label(rt, "Text", Vector2.Zero, new Vector2(120, 50), ScreenKit.SmallSize, caption);
        label.Color = Color.White;
        label.RaycastTarget = false;
        return image;
    }

    static void Build(Scene s)
    {
        var root = UIObject.Create("Widgets");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var back = UIObject.Create("backdrop", root.Transform);
        back.Rect().StretchToParent();
        back.AddComponent<Image>().Color = ScreenKit.Well;

        var card = ScreenKit.Panel(root.Transform, "card", new Vector2(0, 60), new Vector2(500, 560));
        ScreenKit.Label(card, "title", new Vector2(0, 220), new Vector2(460, 60), ScreenKit.HeadingSize, "Press a button");

        s.Scale = KitButton(card, "Shrink", new Vector2(-160, 110), ScreenKit.Accent);
        var scale = s.Scale.SceneObject.AddComponent<UIButtonScale>();
        scale.pressed = new Vector3(0.75f);
        s.Offset = KitButton(card, "Shift", new Vector2(0, 110), ScreenKit.Heart);
        s.Offset.SceneObject.AddComponent<UIButtonOffset>().pressed = new Vector3(8, -8, 0);
        s.Turn = KitButton(card, "Turn", new Vector2(160, 110), ScreenKit.Chosen);
        s.Turn.SceneObject.AddComponent<UIButtonRotation>().pressed = new Vector3(0, 0, -12);

        s.Text = ScreenKit.Label(card, "line", new Vector2(0, -10), new Vector2(440, 60), ScreenKit.BodySize);
        s.Text.Alignment = TextAnchor.MiddleLeft;
        s.Text.Content = Line;
        s.Limit = s.Text.SceneObject.AddComponent<LimitVisibleCharacters>();
        s.Writer = s.Text.SceneObject.AddComponent<Typewriter>();
        // The final wait repeats this 0.08 as a literal, so the two have to change together.
        // Twenty letters take about 1.6 seconds.
        s.Writer.delayBetweenSymbols = 0.08f;

        // A slider at a quarter: its fill halfway between red and yellow.
        var track = ScreenKit.Box(card, "slider", new Vector2(0, -130), new Vector2(400, 36));
        ScreenKit.Fill(track, ScreenKit.Plain, ScreenKit.Track);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = ScreenKit.Box(track, "fill", Vector2.Zero, new Vector2(400, 36));
        // With a size delta of zero the anchors alone set the fill's size, replacing the one given
        // to Box: a quarter of 400 is 100 wide, at the track's full height.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0.25f, 1);
        fill.SizeDelta = Vector2.Zero;
        s.Fill = ScreenKit.Fill(fill, ScreenKit.Plain, Color.White);
        slider.FillRect = fill;
        slider.Value = 0.25f;
        track.SceneObject.AddComponent<SliderColors>().target = s.Fill;
    }

    // The buttons' hues, kept when the pressed tint darkens them.
    static bool Green((int r, int g, int b) c) => c.g > 1.4 * c.r && c.g > 1.4 * c.b;
    /// <summary>
    /// Comparing channels with one another and not with fixed levels makes the result independent
    /// of brightness: (240, 100, 150) and its half (120, 50, 75) both pass.
    /// </summary>
    static bool Pink((int r, int g, int b) c) => c.r > 1.6 * c.g && c.b > 1.1 * c.g;
    /// <summary>
    /// Green must exceed twice the blue here, while Pink needs more blue than green, so no pixel
    /// counts as both.
    /// </summary>
    static bool Orange((int r, int g, int b) c) => c.r > 1.3 * c.g && c.g > 2 * c.b;

    /// <summary>Screen pixels (y up) of a hue inside a screen rectangle.</summary>
    static List<Vector2> Near(Png png, Rect r, Func<(int r, int g, int b), bool> hue)
    {
        var found = new List<Vector2>();
        for (var y = (int)r.YMin; y < (int)r.YMax; y++)
            for (var x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                // Picture rows run down from the top and y runs up, so y = 0 reads row Height - 1.
                if (hue(png.Pixel(x, png.Height - 1 - y))) found.Add(new Vector2(x, y));
            }
        return found;
    }

    /// <summary>
    /// An empty list gives NaN in both coordinates, as zero is divided by zero in floats.
    /// </summary>
    static Vector2 Centroid(List<Vector2> points) => points.Aggregate(Vector2.Zero, (a, p) => a + p) / points.Count;

    /// <summary>
    /// The margin is added on all four sides, so a button that shifts or turns stays inside its
    /// box. The buttons stand only 20 apart, so a box grown by 20 reaches its neighbour's edge, and
    /// the hue tests tell the two apart.
    /// </summary>
    static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Columns of the text box that hold dark ink (the letters).</summary>
    static int RightmostInk(Png png, Rect r)
    {
        // Stays -1 when no dark pixel is found; otherwise the result is a screen column, not an
        // offset within the box.
        var right = -1;
        for (var y = (int)r.YMin; y < (int)r.YMax; y++)
            for (var x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                var (pr, pg, pb) = png.Pixel(x, png.Height - 1 - y);
                if (pr + pg + pb < 3 * 140) right = Math.Max(right, x);
            }
        return right;
    }

    [SkippableFact]
    public void Pressed_buttons_shrink_shift_and_turn_while_the_text_types_itself_out()
    {
        Display.Require();
        var s = new Scene();
        // Declared outside the script so that the at-rest callback can store its measurements for
        // the callbacks that follow.
        int restScale = 0, restTurnWidth = 0, partialRight = 0;
        var restOffset = Vector2.Zero;
        var script = new SceneScript(run =>
            {
                Build(s);
                run.Frames(2);
                // The boxes are measured once, at rest, and kept: the pressed pictures are
                // searched in the same places, so a movement shows against a fixed frame.
                s.ScaleBox = Grown(s.Scale.RectTransform.WorldRect, 20);
                s.OffsetBox = Grown(s.Offset.RectTransform.WorldRect, 20);
                s.TurnBox = Grown(s.Turn.RectTransform.WorldRect, 20);
                s.TextBox = s.Text.RectTransform.WorldRect;
            })
            .Screenshot("at-rest", (png, _) =>
            {
                restScale = Near(png, s.ScaleBox, Green).Count;
                restOffset = Centroid(Near(png, s.OffsetBox, Pink));
                var turn = Near(png, s.TurnBox, Orange);
                // Despite the name this is a height, the highest orange y less the lowest. Max and
                // Min throw on an empty list, so a button that is not drawn fails here.
                restTurnWidth = (int)(turn.Max(p => p.Y) - turn.Min(p => p.Y));
                // A full 140 by 70 box has 9800 pixels; this floor keeps the later comparisons
                // with the baseline from passing on a few stray ones.
                Assert.True(restScale > 5000, $"the shrink button is hardly drawn: {restScale} pixels");
                // The slider's fill at a quarter: halfway from red to yellow.
                var (r, g, b) = png.At(Centre(s.Fill));
                Assert.True(r > 220 && g is > 90 and < 150 && b < 40, $"slider fill {(r, g, b)}");
            })
            .Press("press-shrink", () => Centre(s.Scale), frames: 12)
            .Screenshot("shrink-pressed", (png, _) =>
            {
                var pressed = Near(png, s.ScaleBox, Green).Count;
                // 0.75 of each side leaves about 56 % of the area.
                Assert.InRange(pressed, restScale * 0.45, restScale * 0.7);
                var partial = s.Limit.VisibleCharacterCount;
                // Between 2 and 16 of the 20 letters: typing has begun and has not finished.
                Assert.InRange(partial, 2, Line.Length - 4);
                partialRight = RightmostInk(png, s.TextBox);
                Assert.True(partialRight > s.TextBox.XMin, "no letters yet");
            })
            .Release("release-shrink", frames: 12)
            .Press("press-shift", () => Centre(s.Offset), frames: 16)
            .Screenshot("shift-pressed", (png, _) =>
            {
                var moved = Centroid(Near(png, s.OffsetBox, Pink)) - restOffset;
                // The pressed offset is (8, -8) with y up, so the button moves right and down; 2
                // pixels either way are allowed.
                Assert.InRange(moved.X, 6, 10);
                Assert.InRange(moved.Y, -10, -6);
                Assert.True(Near(png, s.ScaleBox, Green).Count > restScale * 0.95, "the shrink button did not come back");
            })
            .Release("release-shift", frames: 16)
            .Press("press-turn", () => Centre(s.Turn), frames: 16)
            .Screenshot("turn-pressed", (png, _) =>
            {
                // Searched in the box measured at rest, which has 20 to spare above and below for
                // the turned corners.
                var turn = Near(png, s.TurnBox, Orange);
                var height = (int)(turn.Max(p => p.Y) - turn.Min(p => p.Y));
                // A 140 by 70 button turned 12 degrees stands about 29 pixels taller.
                Assert.InRange(height - restTurnWidth, 18, 40);
            })
            .Release("release-turn", frames: 16)
            .WaitUntil("typing-done", () => s.Limit.VisibleCharacterCount == Line.Length && s.Writer._timer >= (Line.Length + 1) * 0.08f - 1e-3f)
            .Screenshot("typed", (png, _) =>
            {
                var right = RightmostInk(png, s.TextBox);
                Assert.True(right > partialRight + 100, $"the whole line ends at {right}, the partial one at {partialRight}");
            });
        script.Run(SceneMode.Windowed);
    }
}

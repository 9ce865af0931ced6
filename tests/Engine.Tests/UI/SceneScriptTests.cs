/*
 * Runs a SceneScript, a chain of named steps over a small UI scene, both headless and in a window.
 * ButtonScript queues the steps and hands back a getter for the scene, because the scene is built
 * only when the script runs. The steps point at fixed screen positions, so these must agree with
 * the boxes laid out in the setup. One test plays the whole script; the other lets a wait run out
 * and checks the error message and the frame saved with it.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using static Engine.Tests.UI.UIFixture;
using Color = AnimalPark.Engine.Color;
using Text = AnimalPark.Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>One script, run headless and in a window: a button pressed, a box dragged, a key read, pixels checked.</summary>
[Collection("UI window")]
public class SceneScriptTests(RenderThread thread)
{
    static readonly Color Grey = new(0.55f, 0.55f, 0.6f);
    static readonly Color Green = new(0.2f, 0.75f, 0.3f);
    /// <summary>
    /// The middle of the button box: 170 + 200 / 2 and 430 + 100 / 2. Move the box and this has to
    /// move too.
    /// </summary>
    static readonly Vector2 ButtonCentre = new(270, 480);
    // inside the button, clear of its label
    static readonly Vector2 ButtonFace = new(185, 445);

    /// <summary>
    /// Keeps each press in a list, not a flag, so the script can wait for exactly one.
    /// </summary>
    sealed class KeyWatcher : Component
    {
        public readonly List<Key> Down = new();
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Space)) Down.Add(Key.Space);
        }
    }

    sealed record Scene(Button Button, Image Face, PointerRecorder Pad, KeyWatcher Keys)
    {
        /// <summary>
        /// A mutable field outside the record's parameters, since the click listener raises it
        /// during the run.
        /// </summary>
        public int Clicks;
    }

    static (SceneScript script, Func<Scene> scene) ButtonScript()
    {
        // Null until the setup callback has run. The steps and the returned getter capture the
        // variable, not its value, so they must not read it before then.
        Scene? scene = null;
        var script = new SceneScript(run =>
        {
            var canvas = MakeCanvas();
            ImageBox(canvas.Transform, "backdrop", 0, 0, 540, 960).Color = Color.White;
            var face = ImageBox(canvas.Transform, "button", 170, 430, 200, 100);
            face.Color = Grey;
            var button = face.SceneObject.AddComponent<Button>();
            // no tint, so the pixels show the colour the click set
            button.Transition = SelectionTransition.None;
            var label = Box(face.Transform, "label", 0, 0, 200, 100).SceneObject.AddComponent<Text>();
            label.Content = "Press";
            label.FontSize = 36;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.White;
            var padImage = ImageBox(canvas.Transform, "pad", 70, 100, 400, 200);
            padImage.Color = new Color(0.75f, 0.85f, 0.95f);
            var pad = padImage.SceneObject.AddComponent<PointerRecorder>();
            var keys = new SceneObject("keys").AddComponent<KeyWatcher>();
            scene = new Scene(button, face, pad, keys);
            // Leaves two traces of a click: a count that can be checked in both modes and a colour
            // for the screenshots.
            button.OnClick.AddListener(() => { scene.Clicks++; face.Color = Green; });
        });
        // These calls only line the steps up; they take effect in this order once Run is called.
        script
            .Wait("settle", 2)
            .Screenshot("before", (png, _) => AssertNear(Grey, png.At(ButtonFace), "button before the press"))
            .Press("press the button", ButtonCentre)
            .Check("not clicked while held", () => Assert.Equal(0, scene!.Clicks))
            .Release("release on the button")
            .Check("clicked once", () => Assert.Equal(1, scene!.Clicks))
            .Press("press on the pad", new Vector2(100, 200))
            .Drag("drag across the pad", new Vector2(400, 220), frames: 8)
            .Release("release on the pad")
            .Check("the drag began, moved and ended", () =>
            {
                // The sequence check below keeps an event only if it differs from the one before,
                // so a run of drags counts as one and the order can be compared whatever their
                // number.
                var events = scene!.Pad.Events;
                // Eight frames of dragging must give at least six drag events; the message lists
                // what came instead.
                Assert.True(events.Count(e => e == "drag") >= 6, string.Join(",", events));
                // one handler of both press and drag still gets the click at the end, as a mouse input module does
                Assert.Equal(["enter", "down", "begin", "drag", "up", "click", "end"], events.Where((e, i) => i == 0 || events[i - 1] != e));
            })
            .Key("press space", Key.Space)
            .WaitUntil("space seen", () => scene!.Keys.Down.Count == 1, seconds: 2)
            .Do("pointer away", r => r.Pointer = new Vector2(5, 5))
            .Wait("redraw", 2)
            .Screenshot("after", (png, _) =>
            {
                AssertNear(Green, png.At(ButtonFace), "button after the click");
                // This point lies outside both the button and the pad, so it shows the bare
                // backdrop.
                AssertNear(Color.White, png.At(20, 900), "backdrop");
            });
        return (script, () => scene!);
    }

    static void AssertNear(Color expected, (int r, int g, int b) actual, string what) =>
        Rendering.UIGalleryTests.AssertNear(expected, actual, 4, what);

    [SkippableTheory]
    [InlineData(SceneMode.Headless)]
    [InlineData(SceneMode.Windowed)]
    public void A_script_presses_a_button_and_drags_across_a_pad(SceneMode mode)
    {
        var (script, scene) = ButtonScript();
        var result = script.Run(mode, thread);
        // The getter is called only after Run; before that there is no scene.
        Assert.Equal(1, scene().Clicks);
        Assert.True(result.Frames > 20, $"{result.Frames} frames");
        if (mode == SceneMode.Headless)
        {
            // A headless run yields no image files, so the checks on them below are for the window
            // alone.
            Assert.Empty(result.Screenshots);
            return;
        }
        Assert.Equal(2, result.Screenshots.Count);
        Assert.All(result.Screenshots, p => Assert.True(File.Exists(p), p));
        Assert.EndsWith($"{nameof(SceneScriptTests)}_{nameof(A_script_presses_a_button_and_drags_across_a_pad)}_after.png", result.Screenshots[1]);
    }

    [SkippableTheory]
    [InlineData(SceneMode.Headless)]
    [InlineData(SceneMode.Windowed)]
    public void A_failing_step_names_itself_and_leaves_its_last_frame(SceneMode mode)
    {
        if (mode == SceneMode.Windowed) Display.Require();
        // a fresh run leaves its own frame, not an older one
        File.Delete(Screenshots.PathFor("failed-wait-for-a-click-that-never-comes"));
        // The condition is never true, so the second step is certain to run out of time and the
        // third must not be reached.
        var script = new SceneScript(_ => MakeCanvas())
            .Wait("settle", 1)
            .WaitUntil("wait for a click that never comes", () => false, seconds: 0.2)
            .Wait("never reached", 1);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => script.Run(mode, thread));
        // Steps are counted from 1 with "settle" as the first. The message must give the mode, the
        // step's number, its name and what it was doing.
        Assert.Contains($"{mode} run, step 2 'wait for a click that never comes' (wait up to 0.2 s) failed", e.Message);
        Assert.Contains("did not hold within 0.2 s", e.Message);
        // The file name comes from the step's name, with "failed-" in front and dashes for spaces.
        var frame = Screenshots.PathFor("failed-wait-for-a-click-that-never-comes", fresh: false);
        if (mode == SceneMode.Headless)
        {
            Assert.DoesNotContain("last frame:", e.Message);
            return;
        }
        Assert.Contains("last frame: " + frame, e.Message);
        using var png = Png.Load(frame);
        // The saved frame must have the full size of the window.
        Assert.Equal((540, 960), (png.Width, png.Height));
    }
}

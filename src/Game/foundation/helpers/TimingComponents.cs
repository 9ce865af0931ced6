using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace KebUtility
{
    /// <summary>Named stopwatches that report to the engine log.</summary>
    public static class StopWatchUtil
    {
        static readonly Dictionary<string, Stopwatch> watchs = new();

        /// <summary>Fails with a duplicate-key error when the name already runs; the running one stays.</summary>
        public static void Start(string name) => watchs.Add(name, Stopwatch.StartNew());

        /// <summary>Logs "name : milliseconds" and forgets the watch; fails when the name is not running.</summary>
        public static void Stop(string name)
        {
            var watch = watchs[name];
            Log.Info(name + " : " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
            watch.Stop();
            watchs.Remove(name);
        }
    }

    /// <summary>Counts frames in real time and shows the rate in a corner label, red below 30.</summary>
    public sealed class ShowFPS : Component
    {
        public int fontSize = 16;
        public float updateInterval = 0.1f;
        public float lastInterval;
        public int frames;
        public float fps;
        [NotCloned] LabelStyle? style;

        /// <summary>What the label looks like and where it goes, in pixels from the top left.</summary>
        public sealed record LabelStyle(int FontSize, Color Color, float X, float Y, float Width, float Height, string Text);

        protected override void Start() => style = Layout(Screen.Height);

        protected override void Update()
        {
            frames++;
            var now = Time.RealtimeSinceStartup;
            if (now > lastInterval + updateInterval)
            {
                fps = frames / (now - lastInterval);
                lastInterval = now;
                frames = 0;
            }
        }

        /// <summary>The label for a screen of the given height (laid out for 640 pixels).</summary>
        public LabelStyle Layout(int screenHeight)
        {
            var a = screenHeight / 640f;
            return new LabelStyle(
                (int)(a * fontSize),
                fps < 30 ? Color.Red : Color.Green,
                a * 100, screenHeight - 100, a * 100, a * 20,
                "fps " + fps.ToString("f2", CultureInfo.CurrentCulture));
        }

        // After the updates, so the label shows this frame's count.
        protected override void LateUpdate() => OnGUI();

        /// <summary>The interface pass: lays the label out for the current screen and draws it.</summary>
        public void OnGUI()
        {
            style = Layout(Screen.Height);
            DrawLabel(style);
        }

        // The engine's label pass draws it above the interface; headless it only collects it.
        static void DrawLabel(LabelStyle label) =>
            Labels.Draw(label.Text, new Vector2(label.X, label.Y), label.FontSize, label.Color);
    }

    /// <summary>Destroys its object after <see cref="delay"/> seconds, real ones when <see cref="ignoreTimeScale"/>.</summary>
    public sealed class AutoDestroy : Component
    {
        public float delay = 5f;
        public bool ignoreTimeScale = false;

        protected override void Start() => StartRoutine(Later());

        IEnumerator Later()
        {
            yield return ignoreTimeScale ? new WaitRealSeconds(delay) : new WaitSeconds(delay);
            Destroy(SceneObject);
        }
    }
}

namespace QuillUtil.UI
{
    /// <summary>
    /// A press-and-hold timer: after <see cref="startDelay"/> seconds of holding, its repeat timer wraps to 0
    /// every <see cref="taskFrequency"/> seconds. Nothing is attached to the wrap.
    /// </summary>
    public sealed class ItemLongTapLoopDoTask : Component
    {
        public float time = -1f;
        public bool oneTime = false;
        public float timer = 0f;
        public float startDelay = 0.8f;
        public float taskFrequency = 0.2f;

        /// <summary>Called by the pointer events of the interface.</summary>
        public void OnPointerDown()
        {
            oneTime = true;
            time = 0f;
        }

        public void OnPointerUp()
        {
            oneTime = false;
            time = -1f;
        }

        protected override void Update()
        {
            if (time < 0) return;
            var dt = Time.DeltaTime;
            time += dt;
            if (time > startDelay && oneTime)
            {
                if (timer + dt > taskFrequency) timer = 0f;
                else timer += dt;
            }
        }
    }
}

using System.Collections;
using System.Globalization;
using AnimalPark.Engine;

namespace QuillUtil.Util
{
    /// <summary>A component that shows a text; the interface's text component implements it.</summary>
    public interface ITextElement
    {
        string Text { get; set; }
        SceneObject SceneObject { get; }
    }

    /// <summary>Only hosts the counting routines of <see cref="LerpByTime.DoIntLerp"/> on a text's object.</summary>
    public sealed class TextDoIntLerpWidget : Component;

    public static class LerpByTime
    {
        /// <summary>
        /// Eases a shown number toward <paramref name="end_v"/>: each frame closes the given fraction of the
        /// remaining gap, so it arrives well before <paramref name="time"/> and exactly at it. The first step runs
        /// inside this call; <paramref name="finish"/> runs once, the first time the number is within 0.001 of the end.
        /// </summary>
        public static void Lerp(Component? owner, ITextElement text, float original_v, float end_v, float time, Action? finish)
        {
            if (!EngineObject.Alive(owner)) return;
            owner!.StartRoutine(Ease(text, original_v, end_v, time, finish));
        }

        static IEnumerator Ease(ITextElement text, float start, float end, float time, Action? finish)
        {
            var elapsed = 0f;
            var v = start;
            var finished = false;
            while (elapsed <= time)
            {
                elapsed += Time.DeltaTime;
                // A zero time would divide 0 by 0 while the game is paused; it means "arrive now".
                var k = time > 0 ? Math.Clamp(elapsed / time, 0f, 1f) : 1f;
                v += (end - v) * k;
                text.Text = Show(v);
                if (Math.Abs(v - end) < 0.001f)
                {
                    // The number can sit within reach for several frames; the caller is told once.
                    if (!finished)
                    {
                        finished = true;
                        finish?.Invoke();
                    }
                    text.Text = Show(end);
                }
                yield return null;
            }
        }

        static string Show(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

        /// <summary>
        /// Counts a text up from <paramref name="oldV"/> to <paramref name="newV"/> over <paramref name="time"/>
        /// scaled seconds, showing <paramref name="oldV"/> inside this call. Counting down does nothing.
        /// </summary>
        public static void DoIntLerp(ITextElement text, int oldV, int newV, float time)
        {
            if (oldV >= newV) return;
            var host = text.SceneObject.GetOrAddComponent<TextDoIntLerpWidget>();
            host.StartRoutine(Count(text, oldV, newV, time));
        }

        static IEnumerator Count(ITextElement text, int oldV, int newV, float time)
        {
            var t = 0f;
            while (t < time)
            {
                // In double, so the span of any two ints is exact and never overflows.
                var shown = (int)(oldV + ((double)newV - oldV) * t / time);
                text.Text = shown.ToString(CultureInfo.InvariantCulture);
                t += Time.DeltaTime;
                yield return null;
            }
            text.Text = newV.ToString(CultureInfo.InvariantCulture);
        }
    }
}

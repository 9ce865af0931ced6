using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

namespace AnimationOrTween
{
    public enum Direction
    {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }
}

namespace VeyUI
{
    using AnimationOrTween;

    /// <summary>The engine's unscaled clock, for tweens that run while the game's time scale is 0.</summary>
    public sealed class RealTime : Component
    {
        /// <summary>Unscaled seconds since the game started.</summary>
        public static float time => Time.UnscaledTime;

        /// <summary>Unscaled length of the last frame.</summary>
        public static float deltaTime => Time.UnscaledDeltaTime;
    }

    /// <summary>
    /// Base of the tween components: moves one value of its object from a start to an end over <see cref="duration"/>
    /// after <see cref="delay"/>, shaped by an easing curve and then an authoring curve, once, looping or back and
    /// forth. It runs while the component is enabled; a one-shot tween that reaches an end disables itself and runs
    /// its finish callbacks.
    /// </summary>
    public abstract class UITweener : Component
    {
        public enum Style
        {
            Once = 0,
            Loop = 1,
            PingPong = 2,
        }

        /// <summary>The tweener whose finish callbacks are running right now.</summary>
        public static UITweener? current;

        public EaseType easeType = EaseType.linear;
        public Style style = Style.Once;
        public Curve? animationCurve = IdentityCurve();
        public bool ignoreTimeScale = true;
        public float delay;
        public float duration = 1f;
        public int tweenGroup;
        public List<EventDelegate?> onFinished = new();

        bool mStarted;
        float mStartTime;
        float mDuration;
        float mAmountPerDelta = 1000f;
        float mFactor;
        [NotCloned] List<EventDelegate?> mTemp = new();

        /// <summary>The identity on 0..1: keys (0, 0) and (1, 1) with slope 1 between them.</summary>
        public static Curve IdentityCurve() => new(new CurveKey(0, 0, 0, 1), new CurveKey(1, 1, 1, 0));

        /// <summary>The signed factor change per second, recomputed only when the duration changed.</summary>
        public float amountPerDelta
        {
            get
            {
                if (duration == mDuration) return mAmountPerDelta;
                mDuration = duration;
                var magnitude = duration > 0f ? 1f / duration : 1000f;
                mAmountPerDelta = mAmountPerDelta < 0f ? -magnitude : magnitude;
                return mAmountPerDelta;
            }
        }

        public float tweenFactor
        {
            get => mFactor;
            set => mFactor = Math.Clamp(value, 0f, 1f);
        }

        public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

        protected override void Start() => UpdateStep();

        protected override void Update() => UpdateStep();

        // Every enabling counts the delay afresh.
        protected override void OnDisable() => mStarted = false;

        void UpdateStep()
        {
            var delta = ignoreTimeScale ? RealTime.deltaTime : Time.DeltaTime;
            var time = ignoreTimeScale ? RealTime.time : Time.TimeSinceStart;
            if (!mStarted)
            {
                mStarted = true;
                mStartTime = time + delay;
            }
            if (time < mStartTime) return;

            mFactor += amountPerDelta * delta;
            switch (style)
            {
                case Style.Loop:
                    if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
                    Sample(mFactor, false);
                    return;
                case Style.PingPong:
                    if (mFactor > 1f)
                    {
                        mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                        mAmountPerDelta = -mAmountPerDelta;
                    }
                    else if (mFactor < 0f)
                    {
                        mFactor = -mFactor;
                        mFactor -= MathF.Floor(mFactor);
                        mAmountPerDelta = -mAmountPerDelta;
                    }
                    Sample(mFactor, false);
                    return;
            }

            if (duration == 0f || mFactor > 1f || mFactor < 0f)
            {
                mFactor = Math.Clamp(mFactor, 0f, 1f);
                Sample(mFactor, true);
                if (duration == 0f || (mFactor == 1f && mAmountPerDelta > 0f) || (mFactor == 0f && mAmountPerDelta < 0f))
                    Enabled = false;
                if (current is null) RunFinished();
            }
            else
            {
                Sample(mFactor, false);
            }
        }

        void RunFinished()
        {
            current = this;
            mTemp = onFinished;
            onFinished = new List<EventDelegate?>();
            try
            {
                EventDelegate.Execute(mTemp);
            }
            finally
            {
                // Even when a callback throws, the list survives and later finishes still run theirs.
                foreach (var ed in mTemp)
                    if (ed is not null) EventDelegate.Add(onFinished, ed, ed.oneShot);
                mTemp = new List<EventDelegate?>();
                current = null;
            }
        }

        /// <summary>Applies a factor (clamped to 0..1, then eased and shaped) without moving time on.</summary>
        public void Sample(float factor, bool isFinished)
        {
            var val = Math.Clamp(factor, 0f, 1f);
            val = EaseManager.EasingFromType(0f, 1f, val, easeType);
            if (animationCurve is { Keys.Count: > 0 } curve) val = Evaluate(curve, val);
            OnUpdate(val, isFinished);
        }

        /// <summary>
        /// The curve at <paramref name="t"/>; outside its keys it goes on along its end slopes, so an overshooting
        /// ease still overshoots through the identity curve.
        /// </summary>
        static float Evaluate(Curve curve, float t)
        {
            var keys = curve.Keys;
            var first = keys[0];
            var last = keys[^1];
            if (t < first.Time && float.IsFinite(first.OutTangent)) return first.Value + (t - first.Time) * first.OutTangent;
            if (t > last.Time && float.IsFinite(last.InTangent)) return last.Value + (t - last.Time) * last.InTangent;
            return curve.Evaluate(t);
        }

        /// <summary>Sets the direction, enables the tween and takes one step at once.</summary>
        public void Play(bool forward)
        {
            mAmountPerDelta = MathF.Abs(amountPerDelta);
            if (!forward) mAmountPerDelta = -mAmountPerDelta;
            Enabled = true;
            UpdateStep();
        }

        public void PlayForward() => Play(true);

        public void PlayReverse() => Play(false);

        /// <summary>Back to the start of the current direction (the end when reversed), sampled; does not enable.</summary>
        public void ResetToBeginning()
        {
            mStarted = false;
            mFactor = amountPerDelta < 0f ? 1f : 0f;
            Sample(mFactor, false);
        }

        /// <summary>
        /// The reset a template gives a tween when it places it: one that has not started takes the target's
        /// current value as both its start and its end, so it stands still until the template sets them.
        /// </summary>
        public void Reset()
        {
            if (mStarted) return;
            SetStartToCurrentValue();
            SetEndToCurrentValue();
        }

        /// <summary>Turns the direction round (forward when at the start) and enables the tween.</summary>
        public void Toggle()
        {
            if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
            else mAmountPerDelta = MathF.Abs(amountPerDelta);
            Enabled = true;
        }

        public void SetOnFinished(EventDelegate.Callback del) => EventDelegate.Set(onFinished, del);

        public void SetOnFinished(EventDelegate del) => EventDelegate.Set(onFinished, del);

        public void AddOnFinished(EventDelegate.Callback del) => EventDelegate.Add(onFinished, del);

        public void AddOnFinished(EventDelegate del) => EventDelegate.Add(onFinished, del);

        /// <summary>Removes the entry also from the list being run, so a finish callback can drop another.</summary>
        public void RemoveOnFinished(EventDelegate del)
        {
            onFinished.Remove(del);
            mTemp.Remove(del);
        }

        /// <summary>Applies the eased factor to the tweened value.</summary>
        protected abstract void OnUpdate(float factor, bool isFinished);

        public virtual void SetStartToCurrentValue() { }

        public virtual void SetEndToCurrentValue() { }

        /// <summary>
        /// The tween of type <typeparamref name="T"/> on the object (the first of group 0; a new one when there is
        /// none), set to play once forward from the start over <paramref name="duration"/>. A duration of 0 or less
        /// applies the end at once, without finish callbacks.
        /// </summary>
        public static T Begin<T>(SceneObject go, float duration) where T : UITweener, new()
        {
            var comp = go.GetComponent<T>();
            if (comp is not null && comp.tweenGroup != 0)
                comp = go.GetComponents<T>().FirstOrDefault(static c => c.tweenGroup == 0);
            comp ??= go.AddComponent<T>();
            comp.duration = duration;
            comp.mStarted = false;
            comp.mFactor = 0f;
            comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
            comp.style = Style.Once;
            comp.animationCurve = IdentityCurve();
            comp.Enabled = true;
            if (duration <= 0f)
            {
                comp.Sample(1f, true);
                comp.Enabled = false;
            }
            return comp;
        }

        /// <summary>For the concrete tweens' own <c>Begin</c>: applies the end at once when there is no time to move.</summary>
        protected static void FinishAtOnceIfInstant(UITweener comp, float duration)
        {
            if (duration > 0f) return;
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
    }
}

using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// Pointer feedback on a UI element: a short linear tween of a target transform towards a hover value when the
/// pointer comes over, a pressed value when it presses, and back to the rest value (recorded at the first start)
/// when it releases or leaves. Each notification restarts the tween from wherever the target is.
/// </summary>
public abstract class UIButtonFeedback : Component, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Transform? tweenTarget;
    public Vector3 hover;
    public Vector3 pressed;
    /// <summary>Length of each feedback tween, in seconds.</summary>
    public float duration;
    public bool mStarted;

    protected override void Start()
    {
        if (mStarted) return;
        mStarted = true;
        if (!EngineObject.Alive(tweenTarget)) tweenTarget = Transform;
        RecordRest(tweenTarget!);
    }

    protected override void OnDisable()
    {
        if (mStarted && EngineObject.Alive(tweenTarget)) SnapToRest(tweenTarget!.SceneObject);
    }

    public void OnPointerEnter(PointerEventData eventData) => Feedback(FeedbackState.Hover);
    public void OnPointerDown(PointerEventData eventData) => Feedback(FeedbackState.Pressed);
    public void OnPointerUp(PointerEventData eventData) => Feedback(FeedbackState.Rest);
    public void OnPointerExit(PointerEventData eventData) => Feedback(FeedbackState.Rest);

    void Feedback(FeedbackState state)
    {
        // A pointer can come over before the first frame ran the start.
        if (!mStarted) Start();
        if (!EngineObject.Alive(tweenTarget)) return;
        var tween = BeginTowards(tweenTarget!.SceneObject, state);
        tween.easeType = EaseType.linear;
    }

    protected enum FeedbackState { Rest, Hover, Pressed }

    protected abstract void RecordRest(Transform target);

    /// <summary>Starts the tween towards the state's value.</summary>
    protected abstract UITweener BeginTowards(SceneObject target, FeedbackState state);

    /// <summary>The target's tween of the matching type, when it has one, jumps to the rest value and stops.</summary>
    protected abstract void SnapToRest(SceneObject target);
}

/// <summary>Scales the target to <see cref="UIButtonFeedback.hover"/> or <see cref="UIButtonFeedback.pressed"/> as absolute scales, not factors of the rest scale.</summary>
public sealed class UIButtonScale : UIButtonFeedback
{
    public Vector3 mScale;

    public UIButtonScale()
    {
        hover = Vector3.One;
        pressed = new Vector3(0.95f);
        duration = 0.1f;
    }

    protected override void RecordRest(Transform target) => mScale = target.LocalScale;

    protected override UITweener BeginTowards(SceneObject target, FeedbackState state) =>
        TweenScale.Begin(target, duration, state switch
        {
            FeedbackState.Hover => hover,
            FeedbackState.Pressed => pressed,
            _ => mScale,
        });

    protected override void SnapToRest(SceneObject target)
    {
        if (target.GetComponent<TweenScale>() is not { } tween) return;
        tween.value = mScale;
        tween.Enabled = false;
    }
}

/// <summary>Moves the target by <see cref="UIButtonFeedback.hover"/> or <see cref="UIButtonFeedback.pressed"/> from its rest position.</summary>
public sealed class UIButtonOffset : UIButtonFeedback
{
    /// <summary>
    /// The rest position: the local position, which the tween writes as the anchored position on a rect
    /// transform (the two agree when the anchors meet at the parent's pivot).
    /// </summary>
    public Vector3 mPos;

    public UIButtonOffset()
    {
        hover = Vector3.Zero;
        pressed = new Vector3(2, -2, 0);
        duration = 0.2f;
    }

    protected override void RecordRest(Transform target) => mPos = target.LocalPosition;

    protected override UITweener BeginTowards(SceneObject target, FeedbackState state) =>
        TweenPosition.Begin(target, duration, state switch
        {
            FeedbackState.Hover => mPos + hover,
            FeedbackState.Pressed => mPos + pressed,
            _ => mPos,
        }, false);

    protected override void SnapToRest(SceneObject target)
    {
        if (target.GetComponent<TweenPosition>() is not { } tween) return;
        tween.value = mPos;
        tween.Enabled = false;
    }
}

/// <summary>Turns the target by the Euler angles <see cref="UIButtonFeedback.hover"/> or <see cref="UIButtonFeedback.pressed"/> about its own rest axes.</summary>
public sealed class UIButtonRotation : UIButtonFeedback
{
    public Quaternion mRot = Quaternion.Identity;

    public UIButtonRotation() => duration = 0.2f;

    protected override void RecordRest(Transform target) => mRot = target.LocalRotation;

    protected override UITweener BeginTowards(SceneObject target, FeedbackState state) =>
        TweenRotation.Begin(target, duration, state switch
        {
            FeedbackState.Hover => mRot * MathUtil.Euler(hover),
            FeedbackState.Pressed => mRot * MathUtil.Euler(pressed),
            _ => mRot,
        }, false);

    protected override void SnapToRest(SceneObject target)
    {
        if (target.GetComponent<TweenRotation>() is not { } tween) return;
        tween.value = mRot;
        tween.Enabled = false;
    }
}

/// <summary>Shows or hides <see cref="target"/> when the element is clicked.</summary>
public sealed class UIButtonActivate : Component, IPointerClickHandler
{
    public SceneObject? target;
    public bool state = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (EngineObject.Alive(target)) target!.SetActive(state);
    }
}

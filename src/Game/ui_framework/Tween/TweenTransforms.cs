/*
 * Moves, turns and scales objects over time. The position, rotation and scale tweens mix from and
 * to by the factor in OnUpdate and write through value, whose getter and setter use the same
 * space. Their Begin methods capture the current state as the start, then set the end and call
 * FinishAtOnceIfInstant last. TweenTransform has no value: it blends between two other transforms,
 * read afresh at each update, and uses its own recorded pose when it has no live start transform.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>Moves the object: its world position, its local position (plain transforms) or its anchored position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>
    /// Takes precedence over the other two modes: when set, value uses the world position even on a
    /// rect transform.
    /// </summary>
    public bool worldSpace;

    /// <summary>Set once the object turns out to have no rect transform.</summary>
    public bool plainTransform;

    RectTransform? mRect;

    protected override void Awake() => Look();

    /// <summary>
    /// Runs again at each access of value, so value does not depend on Awake having run. The flag
    /// is set here but not cleared, and once true it keeps value on the local position unless
    /// worldSpace is set.
    /// </summary>
    void Look()
    {
        mRect ??= Transform as RectTransform;
        if (mRect is null) plainTransform = true;
    }

    public Vector3 value
    {
        get
        {
            Look();
            if (worldSpace) return Transform.Position;
            if (plainTransform || mRect is null) return Transform.LocalPosition;
            // An anchored position has two axes, so Z reads as 0 and is dropped on writing; a Z in
            // from or to has no effect in this mode.
            return new Vector3(mRect.AnchoredPosition, 0f);
        }
        set
        {
            Look();
            if (worldSpace) Transform.Position = value;
            else if (plainTransform || mRect is null) Transform.LocalPosition = value;
            else mRect.AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>
    /// The factor is not clamped: from 0 to 10, a factor of 1.1 gives 11.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>The start is read in the space the tween was in before <paramref name="worldSpace"/> is applied.</summary>
    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var comp = Begin<TweenPosition>(go, duration);
        comp.from = comp.value;
        comp.worldSpace = worldSpace;
        comp.to = pos;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Turns the object by interpolating each Euler angle on its own (350 to 10 goes the long way round).</summary>
public sealed class TweenRotation : UITweener
{
    /// <summary>
    /// Held as angles and not as quaternions, so more than a full turn can be given: Y from 0 to
    /// 720 spins twice.
    /// </summary>
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Quaternion value
    {
        get => worldSpace ? Transform.Rotation : Transform.LocalRotation;
        set
        {
            if (worldSpace) Transform.Rotation = value;
            else Transform.LocalRotation = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) =>
        value = MathUtil.Euler(new Vector3(
            MathUtil.Lerp(from.X, to.X, factor),
            MathUtil.Lerp(from.Y, to.Y, factor),
            MathUtil.Lerp(from.Z, to.Z, factor)));

    public override void SetStartToCurrentValue() => from = MathUtil.ToEuler(value);
    public override void SetEndToCurrentValue() => to = MathUtil.ToEuler(value);
    public void SetCurrentValueToStart() => value = MathUtil.Euler(from);
    public void SetCurrentValueToEnd() => value = MathUtil.Euler(to);

    public static TweenRotation Begin(SceneObject go, float duration, Quaternion rot, bool worldSpace = false)
    {
        var comp = Begin<TweenRotation>(go, duration);
        // The start is read with the worldSpace the tween held until now; the new flag counts from
        // the next line on.
        comp.from = MathUtil.ToEuler(comp.value);
        comp.worldSpace = worldSpace;
        // A quaternion carries no count of full turns, so a spin of several turns needs from and
        // to set directly.
        comp.to = MathUtil.ToEuler(rot);
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Scales the object's own transform; overshooting curves overshoot.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// Each axis blends on its own: from (1, 1, 1) to (2, 1, 1), a factor of 0.25 gives (1.25, 1,
    /// 1).
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    /// <summary>
    /// Applies the stored start to the object; SetStartToCurrentValue goes the other way.
    /// </summary>
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>
/// Moves the object from one transform's pose to another's: world position, world rotation and local scale.
/// Without <see cref="from"/> it starts from the pose it had when it first moved.
/// </summary>
public sealed class TweenTransform : UITweener
{
    public Transform? from;
    public Transform? to;
    public bool parentWhenFinished;

    /// <summary>
    /// Not cleared once set, so later runs of the same component without a live from start at that
    /// first pose again.
    /// </summary>
    bool mRecorded;
    Vector3 mPos;
    Quaternion mRot;
    Vector3 mScale;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Without a live end there is nothing to blend towards, so the object stays where it is
        // and is not reparented either.
        if (!EngineObject.Alive(to)) return;
        var t = Transform;
        // Must come before the writes below, or the recorded start would be a pose already moved.
        // It is taken even when from is set, and serves as the start if from is destroyed midway.
        if (!mRecorded)
        {
            mRecorded = true;
            mPos = t.Position;
            mRot = t.Rotation;
            mScale = t.LocalScale;
        }
        // Only the rotation uses the clamped factor. Position and scale take the raw one, so an
        // overshooting curve carries those two past the end while the turn stops at it.
        var clamped = Math.Clamp(factor, 0f, 1f);
        if (EngineObject.Alive(from))
        {
            t.Position = from!.Position * (1f - factor) + to!.Position * factor;
            t.LocalScale = from.LocalScale * (1f - factor) + to.LocalScale * factor;
            t.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, clamped);
        }
        else
        {
            t.Position = mPos * (1f - factor) + to!.Position * factor;
            t.LocalScale = mScale * (1f - factor) + to.LocalScale * factor;
            t.Rotation = Quaternion.Slerp(mRot, to.Rotation, clamped);
        }
        // Comes after the pose is written, so the parent changes with the object already at its
        // last blended pose.
        if (parentWhenFinished && isFinished) t.SetParent(to, true);
    }

    /// <summary>
    /// The null start makes OnUpdate use the recorded pose, so the start is taken at the first
    /// update and not read here.
    /// </summary>
    public static TweenTransform Begin(SceneObject go, float duration, Transform to) => Begin(go, duration, null, to);

    public static TweenTransform Begin(SceneObject go, float duration, Transform? from, Transform to)
    {
        var comp = Begin<TweenTransform>(go, duration);
        comp.from = from;
        comp.to = to;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// The busy overlay over a service request: there at once, taking every touch, but visible only after a
/// second of real time, so quick answers never flash it. No counting: one <see cref="Hide"/> ends every
/// <see cref="Show"/>.
/// </summary>
public sealed class WaitTip : Singleton<WaitTip>
{
    public const string Path = "UI/WaitTip";
    public const float Delay = 1f;
    public const float FadeTime = 0.1f;
    /// <summary>Sort order of the overlay's own canvas when there is no tip stack to live on.</summary>
    public const int OwnSortOrder = 30000;

    public CanvasGroup CanvasGroup = null!;

    protected override void Awake()
    {
        base.Awake();
        // Starts hidden: its object must be active once so that it wakes.
        SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        if (EngineObject.Alive(CanvasGroup))
        {
            Tweens.Kill(CanvasGroup);
            CanvasGroup.Alpha = 0;
        }
    }

    /// <summary>Puts the overlay up; it shows itself after a second.</summary>
    public static void Show()
    {
        // A service answer may come on its own thread; the overlay is only touched from the main one.
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(Show);
            return;
        }
        var tip = Ensure();
        if (tip is null) return;
        tip.SceneObject.SetActive(true);
        tip.StartRoutine(tip.FadeInLater());
    }

    /// <summary>Takes the overlay down at once.</summary>
    public static void Hide()
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(Hide);
            return;
        }
        var tip = Ins;
        if (!EngineObject.Alive(tip)) return;
        tip!.SceneObject.SetActive(false);
        tip.StopAllRoutines();
        if (EngineObject.Alive(tip.CanvasGroup)) Tweens.Kill(tip.CanvasGroup);
    }

    /// <summary>True while the overlay is up (visible or still waiting its second).</summary>
    public static bool IsUp => EngineObject.Alive(Ins) && Ins!.SceneObject.ActiveInHierarchy;

    IEnumerator FadeInLater()
    {
        yield return new WaitRealSeconds(Delay);
        CanvasGroup.TweenAlpha(1f, FadeTime).SetUnscaled();
    }

    /// <summary>
    /// The overlay, made when first needed: on the tip stack when there is one, else on a canvas of its own
    /// that outlives the scenes (a login may run while the first scene is still up).
    /// </summary>
    static WaitTip? Ensure()
    {
        if (EngineObject.Alive(Ins)) return Ins;
        if (Resources.Load<SceneObject>(Path) is not { } template)
        {
            Log.Error("[WaitTip] no template at " + Path);
            return null;
        }
        Transform parent;
        if (ModTip.Ins is { } stack && EngineObject.Alive(stack)) parent = stack.Transform;
        else
        {
            var layer = UIObject.Create("WaitTipLayer");
            var canvas = layer.AddComponent<Canvas>();
            canvas.SortingOrder = OwnSortOrder;
            layer.AddComponent<GraphicRaycaster>();
            SceneObject.DontDestroyOnLoad(layer);
            parent = layer.Transform;
        }
        SceneObject.Instantiate(template, parent);
        return EngineObject.Alive(Ins) ? Ins : null;
    }

    /// <summary>A dim full-screen layer that takes every touch, with a card holding a spinner and a line of text.</summary>
    static SceneObject Build()
    {
        var root = UIObject.Create("WaitTip");
        root.Rect().StretchToParent();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var dim = root.AddComponent<Image>();
        dim.Color = ScreenKit.WaitDim;
        dim.RaycastTarget = true;
        var card = ScreenKit.Panel(root.Transform, "content", Vector2.Zero, new Vector2(300, 220));
        var spinner = ScreenKit.Box(card, "spinner", new Vector2(0, 28), new Vector2(96, 96));
        const int dots = 8;
        for (var i = 0; i < dots; i++)
        {
            var a = MathF.PI / 2 + i * MathF.Tau / dots;
            var dot = ScreenKit.Box(spinner, "dot" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36, new Vector2(18 - i));
            var image = ScreenKit.Fill(dot, ScreenKit.Disc, ScreenKit.Accent with { A = 1f - i * 0.1f });
            image.RaycastTarget = false;
        }
        spinner.SceneObject.AddComponent<WaitTipSpinner>();
        var text = ScreenKit.Caption(card, "Text", new Vector2(0, -62), new Vector2(260, 40), ScreenKit.BodySize, "WaitTip_Text");
        text.RaycastTarget = false;
        var tip = root.AddComponent<WaitTip>();
        tip.CanvasGroup = group;
        return root;
    }

    // The template must be there in every run, before the first request.
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Path, Build);
}

/// <summary>Turns the busy overlay's ring of dots in real time, a step at a time like a clock's hand.</summary>
public sealed class WaitTipSpinner : Component
{
    public const float StepsPerSecond = 10f;
    [NotCloned] float _time;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        var step = (int)(_time * StepsPerSecond) % 8;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -step * MathF.Tau / 8);
    }
}

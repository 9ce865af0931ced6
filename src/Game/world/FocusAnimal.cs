using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The ring that marks the animal the orbit camera follows. At most one exists, on the root screen stack's object
/// under its screens; it pops in on every new animal and keeps to the animal's place on the screen layer.
/// </summary>
public sealed class FocusAnimal : Singleton<FocusAnimal>
{
    public const string TemplatePath = "Focus";

    IAnimalFigure? _attachAnimal;
    TweenScale? _tween;

    /// <summary>The animal the ring is on, or none.</summary>
    public IAnimalFigure? Attached => _attachAnimal;

    /// <summary>Where the shown ring's animal stands; none while no ring is shown.</summary>
    public static Transform? Followed =>
        Ins is { } ring && ring && ring.SceneObject.ActiveSelf && ring._attachAnimal is { } animal && EngineObject.Alive(animal.Transform)
            ? animal.Transform
            : null;

    protected override void Awake()
    {
        base.Awake();
        _tween = GetComponent<TweenScale>();
    }

    /// <summary>Puts the ring on the animal, making the ring first when there is none.</summary>
    public static void Show(IAnimalFigure animal)
    {
        ArgumentNullException.ThrowIfNull(animal);
        var ring = Ins;
        // a ring hidden this frame is on its way out
        if (ring is null || !ring || !ring.SceneObject.ActiveSelf)
        {
            ring = Create();
            if (ring is null) return;
        }
        ring.SetAnimal(animal);
    }

    /// <summary>
    /// Puts the ring on the animal at this transform: its figure (the behaviour component) gives the model height;
    /// an object without one is marked at its feet.
    /// </summary>
    public static void Show(Transform animal)
    {
        ArgumentNullException.ThrowIfNull(animal);
        Show(animal.SceneObject.GetComponent<IAnimalFigure>() ?? new FeetOnly(animal));
    }

    sealed class FeetOnly(Transform transform) : IAnimalFigure
    {
        public Transform Transform => transform;
        public float ModelHeight => 0;
    }

    /// <summary>Removes the ring when there is one.</summary>
    public static void Hide()
    {
        if (Ins is not { } ring || !ring) return;
        // hidden at once; the object goes at the end of the frame
        ring.SceneObject.SetActive(false);
        Destroy(ring.SceneObject);
    }

    public void SetAnimal(IAnimalFigure animal)
    {
        _attachAnimal = animal;
        Follow();
        if (_tween is { } tween && tween)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        var animal = _attachAnimal;
        if (animal is null) return;
        // a removed animal leaves nothing to mark: the ring stays hidden until it is given another
        var present = animal is EngineObject o ? o : EngineObject.Alive(animal.Transform);
        SetLookVisible(present);
        if (!present) return;
        Transform.Position = PresentationCamera.ToUIPosition(animal.Transform.Position) + new Vector3(0, animal.ModelHeight, 0);
    }

    void SetLookVisible(bool visible)
    {
        foreach (var g in GetComponentsInChildren<Graphic>(true))
            if (g.Enabled != visible) g.Enabled = visible;
    }

    static FocusAnimal? Create()
    {
        if (ModMenu.Ins is not { } menu || !menu)
        {
            Log.Error("[FocusAnimal] no root screen stack to put the ring on");
            return null;
        }
        var template = Resources.Load<SceneObject>(TemplatePath);
        if (template is null)
        {
            Log.Error($"[FocusAnimal] no ring template at {TemplatePath}");
            return null;
        }
        var o = SceneObject.Instantiate(template, menu.Transform);
        // under the screens, so dialogs cover it
        o.Transform.SetAsFirstSibling();
        var ring = o.GetComponent<FocusAnimal>();
        if (ring is null) Log.Error($"[FocusAnimal] the template at {TemplatePath} has no ring component");
        return ring;
    }

    // ----- the template -----

    /// <summary>An oval ring, white with a pink rim and a soft glow, that pops in from small.</summary>
    internal static SceneObject BuildTemplate()
    {
        var root = UIObject.Create("Focus");
        var rect = root.Rect();
        rect.SizeDelta = new Vector2(132, 60);
        var image = root.AddComponent<Image>();
        image.Sprite = Sprite.FromPainter(132, 60, PaintRing, name: "focus-ring");
        image.RaycastTarget = false;
        var tween = root.AddComponent<TweenScale>();
        tween.from = new Vector3(0.3f, 0.3f, 1);
        tween.to = Vector3.One;
        tween.duration = 0.35f;
        tween.easeType = EaseType.easeOutBack;
        tween.Enabled = false;
        root.AddComponent<FocusAnimal>();
        return root;
    }

    static void PaintRing(PixelCanvas c)
    {
        var w = c.Width;
        var h = c.Height;
        var centre = new Vector2(w / 2f, h / 2f);
        // distance from an oval's rim, in pixels of its half height
        float Rim(Vector2 p, float rx, float ry)
        {
            var d = (p - centre) / new Vector2(rx, ry);
            return (d.Length() - 1) * ry;
        }
        var glow = new Color(1f, 0.55f, 0.75f);
        var white = Color.White;
        var bounds = new Rect(0, 0, w, h);
        for (var k = 0; k < 4; k++)
        {
            var spread = 7 - k * 1.5f;
            c.Fill(p => MathF.Abs(Rim(p, w / 2f - 8, h / 2f - 8)) < spread, bounds, glow with { A = 0.12f });
        }
        c.Fill(p => MathF.Abs(Rim(p, w / 2f - 8, h / 2f - 8)) < 3.2f, bounds, glow);
        c.Fill(p => MathF.Abs(Rim(p, w / 2f - 8, h / 2f - 8)) < 1.6f, bounds, white);
    }
}

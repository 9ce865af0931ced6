/*
 * Builds and plays two short UI effects, a burst of pictures and a stripe sweeping over a row.
 * RegisterTemplates ties each path in Utils to a Build method, which lays out the object and sets
 * the field its component needs. Once an instance starts, Start launches the tweens and a timer
 * that destroys the object just after they end. OnDestroy kills the tweens, so an effect removed
 * early leaves none running on its pictures.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// A burst of small pictures flying out from the middle of their parent and fading, then gone: coins, hearts or
/// upgrade arrows. It runs on real time and removes itself.
/// </summary>
public sealed class BurstEffect : Component
{
    public enum Kind { Coin, Love, Upgrade }

    public const float Duration = 0.9f;
    public const float Reach = 150f;

    public Kind kind;

    protected override void Start()
    {
        // Upgrade has no item icon: null leaves the arrows with the shape and colour that Build
        // gave them.
        var sprite = kind switch
        {
            Kind.Coin => GameData.GetItemIcon(ItemType.Coin),
            Kind.Love => GameData.GetItemIcon(ItemType.Love),
            _ => null,
        };
        var bits = SceneObject.GetComponentsInChildren<Image>(true);
        for (var i = 0; i < bits.Length; i++)
        {
            var image = bits[i];
            if (sprite is not null)
            {
                image.Sprite = sprite;
                image.Color = Color.White;
            }
            // Evenly round a ring.
            var a = i * MathF.Tau / bits.Length + 0.3f;
            const float far = Reach;
            var rt = image.RectTransform;
            // The angle step comes from the number of pictures found, so the ring stays even if
            // Build makes more or fewer. With 8 they stand 45 degrees apart, and the first ends
            // near (143, 44), 150 units from the middle.
            rt.TweenAnchoredPosition(new Vector2(MathF.Cos(a), MathF.Sin(a)) * far, Duration).SetUnscaled();
            // InCubic holds the picture back from fading: halfway through, only an eighth of the
            // fade is done.
            image.TweenAlpha(0f, Duration).SetEase(Ease.InCubic).SetUnscaled();
            rt.TweenScale(0.6f, Duration).SetUnscaled();
        }
        // Fires at 0.95 s, 0.05 s after the tweens' length, so they can finish first. The object
        // may already be gone by then, hence the test.
        Timer.Schedule(() =>
        {
            if (EngineObject.Alive(this)) EngineObject.Destroy(SceneObject);
        }, Duration + 0.05f);
    }

    protected override void OnDestroy()
    {
        // Two kills per picture, since the fade runs on the image but the move and scale run on
        // its rectangle.
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
        {
            Tweens.Kill(image);
            Tweens.Kill(image.RectTransform);
        }
    }

    internal static SceneObject Build(string name, Kind kind)
    {
        var root = UIObject.Create(name);
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(10);
        var (shape, color) = kind switch
        {
            Kind.Coin => (ScreenKit.Disc, ScreenKit.Chosen),
            Kind.Love => (ScreenKit.HeartShape, ScreenKit.Heart),
            _ => (ScreenKit.Arrow, ScreenKit.Accent),
        };
        for (var i = 0; i < 8; i++)
        {
            var bit = ScreenKit.Box(rt, "bit" + i, Vector2.Zero, new Vector2(kind == Kind.Upgrade ? 40 : 48));
            var image = ScreenKit.Fill(bit, shape, color);
            // The pictures fly over other controls and must not catch their taps.
            image.RaycastTarget = false;
            // The arrows point up.
            if (kind == Kind.Upgrade) bit.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        root.AddComponent<BurstEffect>().kind = kind;
        return root;
    }
}

/// <summary>A bright stripe sweeping across its parent (an upgraded row) and fading out, then gone.</summary>
public sealed class BrushEffect : Component
{
    public const float Duration = 0.6f;

    public Image stripe = null!;

    protected override void Start()
    {
        var rt = stripe.RectTransform;
        // Measured here and not in Build, because the root stretches over its parent and has the
        // row's size only once placed in it.
        var (width, height) = Transform is RectTransform self ? (self.Rect.Width, self.Rect.Height) : (400f, 100f);
        width = MathF.Max(100f, width);
        // Upright and a little shorter than the row, so it never shows outside it.
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(20f, height - 12f));
        // The sweep stops one stripe width short of each half: in a 400 by 100 row the 56 wide
        // stripe is 88 high and goes from x = -144 to 144.
        rt.AnchoredPosition = new Vector2(-width / 2 + rt.SizeDelta.X, 0);
        rt.TweenAnchoredPositionX(width / 2 - rt.SizeDelta.X, Duration).SetEase(Ease.Linear).SetUnscaled();
        stripe.TweenAlpha(0f, Duration).SetEase(Ease.InCubic).SetUnscaled();
        Timer.Schedule(() =>
        {
            // Utils.ShowBrush destroys the old brush when a new one takes its slot, so this one
            // may be gone before its time.
            if (EngineObject.Alive(this)) EngineObject.Destroy(SceneObject);
        }, Duration + 0.05f);
    }

    protected override void OnDestroy()
    {
        if (!EngineObject.Alive(stripe)) return;
        Tweens.Kill(stripe);
        Tweens.Kill(stripe.RectTransform);
    }

    internal static SceneObject Build()
    {
        var root = UIObject.Create("Brush");
        root.Rect().StretchToParent();
        var band = ScreenKit.Box(root.Transform, "stripe", Vector2.Zero, new Vector2(56, 100));
        // Starts half transparent, so the row stays readable under the stripe; Start fades it from
        // there to nothing.
        var image = ScreenKit.Fill(band, ScreenKit.Plain, ScreenKit.Chosen with { A = 0.5f });
        image.RaycastTarget = false;
        root.AddComponent<BrushEffect>().stripe = image;
        return root;
    }

    // The effect templates must be there in every run, before a screen asks for one.
    internal static void RegisterTemplates()
    {
        Resources.RegisterTemplate(Utils.CoinEffectPath, () => BurstEffect.Build("CoinEffect", BurstEffect.Kind.Coin));
        Resources.RegisterTemplate(Utils.LoveEffectPath, () => BurstEffect.Build("HeartEffect", BurstEffect.Kind.Love));
        Resources.RegisterTemplate(Utils.UpgradeEffectPath, () => BurstEffect.Build("UpgradeEffect", BurstEffect.Kind.Upgrade));
        Resources.RegisterTemplate(Utils.BrushPath, Build);
    }
}

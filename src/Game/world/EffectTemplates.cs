using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// The one-shot particle effects of the map, built from code and registered at their resource paths. Each is a
/// root system with child systems, all on one cycle, that destroys its object once the last particle has died.
/// The born, grow, water and time effects are authored along their local +Z, which the −90° turn about x that
/// <see cref="EffectController"/> gives them points up; the heart puff flies in every direction and is not turned.
/// Sizes are in metres of the park, where an animal stands about a metre tall; each effect is drawn up at one size
/// and scaled to its use as a whole.
/// </summary>
public static class EffectTemplates
{
    public const string AnimalBorn = "Effect/AnimalBornEffect";
    public const string Heart = "Effect/HeartEffect";
    public const string Grow = "Effect/GrowEffect";
    public const string WaterBoiling = "Effect/WaterBoiling";
    public const string TimeGet = "Effect/TimeGetEffect";

    /// <summary>Every effect path, for tests and tools.</summary>
    public static readonly string[] All = [AnimalBorn, Heart, Grow, WaterBoiling, TimeGet];

    // One emission cycle for every system of an effect: the root's end then never cuts a child's cycle short.
    const float Cycle = 0.6f;

    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Cream = new(1f, 0.97f, 0.85f);
    static readonly Color Pink = new(1f, 0.45f, 0.65f);
    static readonly Color Rose = new(1f, 0.3f, 0.5f);
    static readonly Color Blush = new(1f, 0.75f, 0.85f);

    // Painted once per process; the particle pass uploads each texture once per window.
    static PixelTexture? _sparkle, _heart;

    /// <summary>A four-pointed white star with a soft core.</summary>
    public static PixelTexture SparkleTexture => _sparkle ??= PaintSparkle(64);

    /// <summary>A white heart, lobes up.</summary>
    public static PixelTexture HeartTexture => _heart ??= PaintHeart(64);

    public static void Register()
    {
        // an animal's birth and heart fit an animal; a growing tree and a rising land piece are bigger
        Resources.RegisterTemplate(AnimalBorn, () => Scaled(BuildAnimalBorn(), 0.55f));
        Resources.RegisterTemplate(Heart, () => Scaled(BuildHeart(), 0.45f));
        Resources.RegisterTemplate(Grow, () => Scaled(BuildGrow(), 0.8f));
        Resources.RegisterTemplate(WaterBoiling, BuildWaterBoiling);
        Resources.RegisterTemplate(TimeGet, () => Scaled(BuildTimeGet(), 0.5f));
    }

    // ----- the effects -----

    /// <summary>A birth: a warm flash, a fountain of golden sparkles and little hearts floating up.</summary>
    static SceneObject BuildAnimalBorn()
    {
        var root = Root("AnimalBornEffect");
        // lifted so the swelling flash is not cut by the ground it stands on
        Glow(Child(root, "Flash", Lift(1.4f)), Cream, size: 4.5f, life: 0.5f);
        var sparkles = Child(root, "Sparkles");
        sparkles.Shape = ParticleShape.Cone;
        sparkles.Radius = 0.6f;
        sparkles.ConeAngle = 55f;
        sparkles.StartSpeed = new FloatRange(4f, 8f);
        sparkles.StartLifetime = new FloatRange(0.8f, 1.4f);
        sparkles.StartSize = new FloatRange(0.35f, 0.8f);
        sparkles.StartColor = new ColorRange(Gold, Cream);
        sparkles.GravityModifier = 0.6f;
        sparkles.Bursts = [new(0, 28), new(0.15f, 14)];
                sparkles.Texture = SparkleTexture;
        sparkles.SizeOverLifetime = Shrink();
        sparkles.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.05f, 0.4f);
        var hearts = Child(root, "Hearts");
        hearts.Shape = ParticleShape.Cone;
        hearts.Radius = 0.8f;
        hearts.ConeAngle = 30f;
        hearts.StartSpeed = new FloatRange(1.5f, 3f);
        hearts.StartLifetime = new FloatRange(1.3f, 1.9f);
        hearts.StartSize = new FloatRange(0.5f, 0.9f);
        hearts.StartColor = new ColorRange(Pink, Rose);
        hearts.GravityModifier = -0.05f;
        hearts.Bursts = [new(0.05f, 8), new(0.3f, 5)];
        hearts.Texture = HeartTexture;
        hearts.SizeOverLifetime = PopThenHold();
        hearts.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.1f, 0.35f);
        return root.SceneObject;
    }

    /// <summary>A collected heart: a puff of pink hearts rising from the point, with a few sparkles.</summary>
    static SceneObject BuildHeart()
    {
        var root = Root("HeartEffect");
        Glow(Child(root, "Flash"), Blush, size: 2.6f, life: 0.35f);
        var hearts = Child(root, "Hearts");
        hearts.Shape = ParticleShape.Sphere;
        hearts.Radius = 0.3f;
        hearts.StartSpeed = new FloatRange(1.2f, 2.6f);
        hearts.StartLifetime = new FloatRange(0.7f, 1.1f);
        hearts.StartSize = new FloatRange(0.35f, 0.65f);
        hearts.StartColor = new ColorRange(Pink, Rose);
        hearts.GravityModifier = -0.25f;
        hearts.Bursts = [new(0, 12)];
        hearts.Texture = HeartTexture;
        hearts.SizeOverLifetime = PopThenHold();
        hearts.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.05f, 0.45f);
        var sparkles = Child(root, "Sparkles");
        sparkles.Shape = ParticleShape.Sphere;
        sparkles.Radius = 0.2f;
        sparkles.StartSpeed = new FloatRange(2f, 3.5f);
        sparkles.StartLifetime = new FloatRange(0.4f, 0.7f);
        sparkles.StartSize = new FloatRange(0.25f, 0.45f);
        sparkles.StartColor = new ColorRange(Cream, Blush);
        sparkles.Bursts = [new(0, 8)];
                sparkles.Texture = SparkleTexture;
        sparkles.SizeOverLifetime = Shrink();
        return root.SceneObject;
    }

    /// <summary>A land item growing: soft earthy dust rolling out over the ground and green sparkles rising.</summary>
    static SceneObject BuildGrow()
    {
        var root = Root("GrowEffect");
        var dust = Child(root, "Dust", Lift(0.7f));
        dust.Shape = ParticleShape.Cone;
        dust.Radius = 2.5f;
        dust.ConeAngle = 75f;
        dust.StartSpeed = new FloatRange(0.8f, 2f);
        dust.StartLifetime = new FloatRange(1f, 1.6f);
        dust.StartSize = new FloatRange(0.9f, 1.6f);
        dust.StartColor = new ColorRange(new Color(0.85f, 0.74f, 0.55f), new Color(0.95f, 0.88f, 0.7f));
        dust.GravityModifier = 0.04f;
        dust.Bursts = [new(0, 18), new(0.2f, 10)];
        dust.SizeOverLifetime = Curve.EaseInOut(0, 0.6f, 1, 1.6f);
        dust.ColorOverLifetime = Gradient.FadeInOut(new Color(1, 1, 1, 0.75f), 0.1f, 0.6f);
        var leaves = Child(root, "Sparkles");
        leaves.Shape = ParticleShape.Cone;
        leaves.Radius = 2f;
        leaves.ConeAngle = 20f;
        leaves.StartSpeed = new FloatRange(2f, 4f);
        leaves.StartLifetime = new FloatRange(0.8f, 1.3f);
        leaves.StartSize = new FloatRange(0.3f, 0.6f);
        leaves.StartColor = new ColorRange(new Color(0.55f, 0.9f, 0.35f), new Color(0.9f, 1f, 0.55f));
        leaves.Bursts = [new(0.05f, 16)];
                leaves.Texture = SparkleTexture;
        leaves.SizeOverLifetime = Shrink();
        return root.SceneObject;
    }

    /// <summary>A land part rising from the water: a spout of droplets, bubbles spreading over the surface and spray.</summary>
    static SceneObject BuildWaterBoiling()
    {
        var root = Root("WaterBoiling");
        var spout = Child(root, "Spout");
        spout.Shape = ParticleShape.Cone;
        spout.Radius = 2f;
        spout.ConeAngle = 25f;
        spout.StartSpeed = new FloatRange(5f, 9f);
        spout.StartLifetime = new FloatRange(0.8f, 1.3f);
        spout.StartSize = new FloatRange(0.4f, 0.9f);
        spout.StartColor = new ColorRange(new Color(0.55f, 0.8f, 1f), new Color(0.85f, 0.95f, 1f));
        spout.GravityModifier = 1f;
        spout.Bursts = [new(0, 30), new(0.2f, 20), new(0.4f, 14)];
        spout.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.05f, 0.3f);
        var bubbles = Child(root, "Bubbles", Lift(0.5f));
        bubbles.Shape = ParticleShape.Cone;
        bubbles.Radius = 4f;
        bubbles.ConeAngle = 85f;
        bubbles.StartSpeed = new FloatRange(0.5f, 1.5f);
        bubbles.StartLifetime = new FloatRange(1f, 1.8f);
        bubbles.StartSize = new FloatRange(0.6f, 1.1f);
        bubbles.StartColor = new ColorRange(new Color(0.9f, 0.97f, 1f, 0.8f), Color.White);
        bubbles.RateOverTime = 40f;
        bubbles.SizeOverLifetime = PopThenHold();
        bubbles.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.15f, 0.5f);
        var spray = Child(root, "Spray");
        spray.Shape = ParticleShape.Cone;
        spray.Radius = 1.5f;
        spray.ConeAngle = 45f;
        spray.StartSpeed = new FloatRange(6f, 10f);
        spray.StartLifetime = new FloatRange(0.5f, 0.9f);
        spray.StartSize = new FloatRange(0.2f, 0.4f);
        spray.StartColor = Color.White;
        spray.GravityModifier = 1.2f;
        spray.Bursts = [new(0, 24), new(0.3f, 16)];
        spray.Blend = ParticleBlend.Additive;
        spray.Texture = SparkleTexture;
        return root.SceneObject;
    }

    /// <summary>A time reward: a ring of golden sparkles spiralling up from the ground.</summary>
    static SceneObject BuildTimeGet()
    {
        var root = Root("TimeGetEffect");
        Glow(Child(root, "Flash", Lift(1.2f)), Gold, size: 3f, life: 0.45f);
        var sparkles = Child(root, "Sparkles");
        sparkles.Shape = ParticleShape.Cone;
        sparkles.Radius = 1.2f;
        sparkles.ConeAngle = 10f;
        sparkles.StartSpeed = new FloatRange(2f, 4f);
        sparkles.StartLifetime = new FloatRange(0.8f, 1.2f);
        sparkles.StartSize = new FloatRange(0.3f, 0.6f);
        sparkles.StartColor = new ColorRange(Gold, Cream);
        sparkles.RateOverTime = 50f;
        sparkles.Bursts = [new(0, 10)];
                sparkles.Texture = SparkleTexture;
        sparkles.SizeOverLifetime = Shrink();
        return root.SceneObject;
    }

    // ----- building blocks -----

    /// <summary>
    /// The effect's object with its root system, which shows nothing itself: it runs the one cycle and destroys
    /// the object once every child system has played out.
    /// </summary>
    static Transform Root(string name)
    {
        var o = new SceneObject(name);
        var system = o.AddComponent<ParticleSystem>();
        Base(system);
        system.StopAction = ParticleStopAction.Destroy;
        return o.Transform;
    }

    /// <summary>
    /// Scales a whole effect: where particles start, how big they are, and their speeds together with their pull,
    /// so every path keeps its shape and its timing at the new size.
    /// </summary>
    public static SceneObject Scaled(SceneObject effect, float k)
    {
        foreach (var p in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Radius *= k;
            p.BoxSize *= k;
            p.StartSpeed = new FloatRange(p.StartSpeed.Min * k, p.StartSpeed.Max * k);
            p.StartSize = new FloatRange(p.StartSize.Min * k, p.StartSize.Max * k);
            p.GravityModifier *= k;
            if (p.Transform.Parent is not null) p.Transform.LocalPosition *= k;
        }
        return effect;
    }

    /// <summary>Up from the ground for the effects stood upright (their local +Z).</summary>
    static Vector3 Lift(float height) => new(0, 0, height);

    static ParticleSystem Child(Transform root, string name, Vector3 offset = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root, false);
        o.Transform.LocalPosition = offset;
        var system = o.AddComponent<ParticleSystem>();
        Base(system);
        return system;
    }

    static void Base(ParticleSystem p)
    {
        p.Duration = Cycle;
        p.Looping = false;
        p.PlayOnAwake = true;
        p.RateOverTime = 0;
        p.SimulationSpace = ParticleSpace.World;
        p.MaxParticles = 200;
    }

    /// <summary>One soft flash at the point that swells and fades.</summary>
    static void Glow(ParticleSystem p, Color color, float size, float life)
    {
        p.Shape = ParticleShape.Point;
        p.StartSpeed = 0;
        p.StartLifetime = life;
        p.StartSize = size;
        p.StartColor = color with { A = 0.55f };
        p.Bursts = [new(0, 1)];
        p.SizeOverLifetime = Curve.EaseInOut(0, 0.4f, 1, 1.3f);
        p.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.1f, 0.7f);
    }

    /// <summary>Full size at birth, down to nothing at the end.</summary>
    static Curve Shrink() => Curve.EaseInOut(0, 1, 1, 0.1f);

    /// <summary>Pops up from small to full size in the first fifth of its life, then holds.</summary>
    static Curve PopThenHold() => new(new CurveKey(0, 0.2f), new CurveKey(0.2f, 1.1f), new CurveKey(0.35f, 1f), new CurveKey(1, 1f));

    // ----- particle pictures (white, tinted by each particle's colour) -----

    static PixelTexture PaintSparkle(int size)
    {
        var c = new PixelCanvas(size, size);
        var m = size / 2f;
        var white = Color.White;
        // two thin diamonds crossed make the four points; a soft disc makes the glow
        for (var r = m * 0.45f; r > 1; r -= 1)
            c.FillCircle(new Vector2(m, m), r, white with { A = 0.08f });
        c.FillPolygon([new(m, 1), new(m + size * 0.09f, m), new(m, size - 1), new(m - size * 0.09f, m)], white);
        c.FillPolygon([new(1, m), new(m, m - size * 0.09f), new(size - 1, m), new(m, m + size * 0.09f)], white);
        c.FillCircle(new Vector2(m, m), size * 0.12f, white);
        return c.ToTexture("sparkle");
    }

    static PixelTexture PaintHeart(int size)
    {
        var c = new PixelCanvas(size, size);
        var white = Color.White;
        var s = size;
        var r = s * 0.24f;
        // two lobes and a point below, with a margin for the filter
        c.FillCircle(new Vector2(s * 0.3f, s * 0.36f), r, white);
        c.FillCircle(new Vector2(s * 0.7f, s * 0.36f), r, white);
        c.FillPolygon([new(s * 0.075f, s * 0.43f), new(s * 0.925f, s * 0.43f), new(s * 0.5f, s * 0.9f)], white);
        c.FillRect(new Rect(s * 0.3f, s * 0.3f, s * 0.4f, s * 0.2f), white);
        return c.ToTexture("heart");
    }
}

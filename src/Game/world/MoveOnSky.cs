using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

/// <summary>
/// Free flight of a flying animal: it turns towards a random point inside its box of sky for 0.2 s, then flies
/// there in a straight line, and picks again on arrival. It never uses the navigation mesh.
/// </summary>
public sealed class MoveOnSky : Component
{
    /// <summary>The box of sky the animal flies in.</summary>
    public sealed class Bounds : ICloneWithObject
    {
        public float xMin;
        public float xMax = 500f;
        public float yMin = 60f;
        public float yMax = 80f;
        public float zMin;
        public float zMax = 400f;

        // each copied animal gets its own box, so changing one flier's sky leaves the template's alone
        object ICloneWithObject.CloneFor(Func<object?, object?> remap) => MemberwiseClone();
    }

    /// <summary>Units per second.</summary>
    public float speed = 10f;
    public Vector3 targetPosition;
    public Bounds bounds = new();
    /// <summary>The turn towards the current target has finished: the animal may fly.</summary>
    public bool endTurn;

    /// <summary>Seconds the turn towards a new target takes.</summary>
    public const float TurnSeconds = 0.2f;

    /// <summary>Within this distance of its target the animal picks another.</summary>
    public const float ArriveDistance = 1f;

    protected override void Awake() => GenerateTargetPos();

    protected override void Update()
    {
        if (Vector3.Distance(Transform.Position, targetPosition) <= ArriveDistance) GenerateTargetPos();
        if (!endTurn) return;
        var step = speed * Time.DeltaTime;
        if (!(step > 0)) return;
        Transform.Position = MoveTowards(Transform.Position, targetPosition, step);
    }

    /// <summary>Picks a new point in the box and turns towards it; the point becomes the target once the turn ends.</summary>
    public void GenerateTargetPos()
    {
        endTurn = false;
        var b = bounds ?? new Bounds();
        var p = new Vector3(Pick(b.xMin, b.xMax), Pick(b.yMin, b.yMax), Pick(b.zMin, b.zMax));
        Transform.TweenLookAt(p, TurnSeconds).OnComplete(() =>
        {
            // a flight cut short by the animal's removal turns nothing
            if (!this) return;
            targetPosition = p;
            endTurn = true;
        });
    }

    /// <summary>Uniform with both ends included; a box given the wrong way round is read the right way.</summary>
    static float Pick(float a, float b) => a <= b ? Rng.Range(a, b) : Rng.Range(b, a);

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }
}

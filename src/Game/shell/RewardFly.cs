using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// A reward on its way to the player: a burst of the currency's icons where it was won, which then fly one after
/// another to that currency's counter on the main board; the counter pops as the first one lands. Runs on real
/// time, frame by frame, and removes itself when the last icon has landed.
/// </summary>
public sealed class RewardFly : Component
{
    public const int Bits = 8;
    public const float BurstSeconds = 0.3f, FlySeconds = 0.5f, Stagger = 0.04f;
    public const float BurstReach = 90f, BitSize = 44f;

    public ItemType kind;
    [NotCloned] Vector3 _from;
    [NotCloned] Transform? _counter;
    [NotCloned] readonly List<RectTransform> _bits = new();
    [NotCloned] float _elapsed;
    [NotCloned] bool _popped;

    /// <summary>Seconds from the launch until the last icon lands.</summary>
    public static float TotalSeconds => BurstSeconds + FlySeconds + (Bits - 1) * Stagger;

    /// <summary>The icons still flying.</summary>
    public IReadOnlyList<RectTransform> Flying => _bits;

    /// <summary>Sends the reward from the point (a screen object's position) to its counter; null when no screen is up.</summary>
    public static RewardFly? Launch(ItemType kind, Vector3 from)
    {
        var layer = ModTip.Ins?.SceneObject.Transform ?? ModMenu.Ins?.SceneObject.Transform;
        // Only a currency with a counter on screen has somewhere to fly to.
        if (layer is null || CounterOf(kind) is null) return null;
        var root = UIObject.Create("RewardFly_" + kind, layer);
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().OverrideSorting = true;
        root.GetComponent<Canvas>()!.SortingOrder = 30000;
        var fly = root.AddComponent<RewardFly>();
        fly.kind = kind;
        fly._from = from;
        fly._counter = CounterOf(kind);
        var sprite = ScreenKit.CurrencyIcon(kind);
        for (var i = 0; i < Bits; i++)
        {
            var bit = ScreenKit.Icon(rt, "bit" + i, Vector2.Zero, new Vector2(BitSize));
            bit.Sprite = sprite;
            bit.RaycastTarget = false;
            bit.Transform.Position = from;
            fly._bits.Add(bit.RectTransform);
        }
        return fly;
    }

    /// <summary>The counter of a currency on the main board: the coin total, or the top bar's love, power or diamonds.</summary>
    public static Transform? CounterOf(ItemType kind)
    {
        if (MainBoard.Ins is not { } board || !Alive(board)) return null;
        if (kind == ItemType.Coin) return board.coinObj?.GetComponent<CurrentCoin>()?.amountText.Transform;
        var top = board.topObj?.SceneObject.GetComponentInChildren<TopPanel>();
        return kind switch
        {
            ItemType.Love => top?.loveText.Transform,
            ItemType.Power => top?.powerText.Transform,
            ItemType.Diamond => top?.diamondText.Transform,
            _ => null,
        };
    }

    /// <summary>Where an icon is after the given seconds: out to its place on the ring, then on to the counter.</summary>
    public static Vector3 PlaceAt(int index, float seconds, Vector3 from, Vector3 to)
    {
        var angle = index * MathF.Tau / Bits + 0.3f;
        var ring = from + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * BurstReach;
        if (seconds <= BurstSeconds)
        {
            var p = seconds / BurstSeconds;
            return Vector3.Lerp(from, ring, 1 - (1 - p) * (1 - p));
        }
        var u = Math.Clamp((seconds - BurstSeconds - index * Stagger) / FlySeconds, 0f, 1f);
        return Vector3.Lerp(ring, to, u * u);
    }

    static float LandsAt(int index) => BurstSeconds + index * Stagger + FlySeconds;

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        var to = Alive(_counter) ? _counter!.Position : _from;
        for (var i = _bits.Count - 1; i >= 0; i--)
        {
            var bit = _bits[i];
            var index = int.Parse(bit.SceneObject.Name.AsSpan(3), System.Globalization.CultureInfo.InvariantCulture);
            if (_elapsed >= LandsAt(index))
            {
                Destroy(bit.SceneObject);
                _bits.RemoveAt(i);
                continue;
            }
            bit.Position = PlaceAt(index, _elapsed, _from, to);
            var s = _elapsed <= BurstSeconds ? 1f : 1f - 0.4f * Math.Clamp((_elapsed - BurstSeconds - index * Stagger) / FlySeconds, 0f, 1f);
            bit.LocalScale = new Vector3(s, s, 1);
        }
        if (!_popped && _elapsed >= LandsAt(0))
        {
            _popped = true;
            if (Alive(_counter)) CounterPop.Pop(_counter!);
        }
        if (_bits.Count == 0) Destroy(SceneObject);
    }
}

/// <summary>A counter swelling and settling back, once, when a reward lands on it.</summary>
public sealed class CounterPop : Component
{
    public const float Seconds = 0.3f, Peak = 1.35f;

    [NotCloned] float _elapsed;
    [NotCloned] Vector3 _rest = Vector3.One;
    [NotCloned] bool _running;

    public bool Running => _running;

    public static CounterPop Pop(Transform counter)
    {
        var pop = counter.SceneObject.GetOrAddComponent<CounterPop>();
        if (!pop._running) pop._rest = counter.LocalScale;
        pop._elapsed = 0;
        pop._running = true;
        return pop;
    }

    /// <summary>The scale factor the given seconds into a pop: up to the peak halfway, back to 1 at the end.</summary>
    public static float FactorAt(float seconds) =>
        seconds >= Seconds ? 1f : 1f + (Peak - 1f) * MathF.Sin(MathF.PI * Math.Clamp(seconds / Seconds, 0f, 1f));

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.UnscaledDeltaTime;
        var f = FactorAt(_elapsed);
        Transform.LocalScale = _rest * f;
        if (_elapsed >= Seconds)
        {
            Transform.LocalScale = _rest;
            _running = false;
        }
    }

    protected override void OnDisable()
    {
        if (!_running) return;
        Transform.LocalScale = _rest;
        _running = false;
    }
}

/*
 * Checks the pool that is keyed by template object: Spawn places an instance, Despawn takes it
 * back inactive under the pool, DespawnAll does so for one template and Clean forgets everything.
 * Templates carry a PoolProbe, whose records show in what order the pool activates, parents and
 * notifies. Pool errors are read from the engine's log, and a test steps the engine where a queued
 * destroy has to land. CoinPool covers the typed variant, which is reached through a static slot.
 */
using System.Numerics;
using AnimalPark.Engine;
using KebUtility;

namespace Game.Tests.Foundation.Pools;

/// <summary>Writes what it sees of its object when the pool tells it.</summary>
public sealed class PoolProbe : Component, IPoolObject
{
    public List<string> Seen = new();

    /// <summary>
    /// The state is written down as text at the moment of the call, because activity and parent
    /// change again afterwards. A dash means no parent.
    /// </summary>
    public void OnPoolSpawn() => Seen.Add($"spawn active={SceneObject.ActiveSelf} parent={Transform.Parent?.Name ?? "-"}");

    public void OnPoolDespawn() => Seen.Add($"despawn active={SceneObject.ActiveSelf} parent={Transform.Parent?.Name ?? "-"}");
}

/// <summary>
/// Passing itself as the type argument gives this pool type a static Ins slot of its own.
/// </summary>
public sealed class CoinPool : Pool<CoinPool>;

public class PoolTests
{
    /// <summary>
    /// Builds a new Template on every call, so a test that spawns twice from one template keeps the
    /// result in a variable.
    /// </summary>
    static SceneObject Template(string name) => new Template("T/" + name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<PoolProbe>();
        return o;
    }).Prototype;

    /// <summary>
    /// Without a setup the pool keeps its defaults, under which instances are parented to it on
    /// spawn and get no messages.
    /// </summary>
    static Pool MakePool(Action<Pool>? setup = null)
    {
        var o = new SceneObject("pool");
        o.SetActive(false); // so the settings are in place before it wakes, as a template would have them
        var p = o.AddComponent<Pool>();
        setup?.Invoke(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void A_returned_instance_is_reused_at_the_new_placement_active_and_under_the_pool()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var coin = Template("Coin");
        var rot = MathUtil.Euler(0, 90, 0);

        var first = pool.Spawn(coin, new Vector3(1, 2, 3));
        Assert.True(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);

        pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);

        // Position and rotation both differ from the first spawn, so a reused instance that kept
        // its old placement would fail here.
        var again = pool.Spawn(coin, new Vector3(-4, 0, 5), rot);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(-4, 0, 5), again.Transform.Position);
        // The dot product of two equal unit quaternions is 1; the margin allows for float
        // rounding.
        Assert.True(Quaternion.Dot(rot, again.Transform.Rotation) > 0.9999f);

        // The first instance is out again, so a new one has to be made; with no position given it
        // lands at zero.
        var second = pool.Spawn(coin);
        Assert.NotSame(first, second);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        Assert.Equal("Coin", second.Name);
    }

    [Fact]
    public void Returning_twice_destroys_the_instance_and_a_later_spawn_skips_it_with_an_error()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var coin = Template("Coin");
        var ins = pool.Spawn(coin);
        pool.Despawn(ins);
        // Empties the log so that Single below counts just the error of the second return.
        e.ClearLog();

        // The first return already took the instance off the spawned list, so this one finds no
        // list for it, logs an error ending in its hash code and destroys it.
        pool.Despawn(ins);
        var error = Assert.Single(e.Errors);
        Assert.Equal("Coin (SceneObject) 没有找到回收实例对应的列表,将会直接销毁该物体" + ins.GetHashCode(), error);
        e.Step(); // the destroy lands at the end of the frame
        Assert.False(ins.IsAlive);

        e.ClearLog();
        // The destroyed instance is still among the returned ones. Spawn comes upon it, logs one
        // error, passes over it and makes a new instance.
        var fresh = pool.Spawn(coin);
        Assert.Equal(["生成物体:Coin时出错，回收池中的一个实例为空，你是否手动的销毁了该物体"], e.Errors);
        Assert.True(fresh.IsAlive);
        Assert.NotSame(ins, fresh);
    }

    [Fact]
    public void Despawning_an_instance_the_pool_never_made_destroys_it()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var stranger = new SceneObject("stranger");
        pool.Despawn(stranger);
        Assert.Single(e.Errors);
        // The destroy is queued, so the stranger is gone only after a frame.
        e.Step();
        Assert.False(stranger.IsAlive);
    }

    [Fact]
    public void Argument_errors_carry_their_parameter_texts()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var coin = Template("Coin");

        // ParamName holds the whole error text here, not a bare parameter name, so callers that
        // read it depend on this wording.
        var none = Assert.Throws<ArgumentNullException>(() => pool.Despawn(null));
        Assert.Equal("ins回收实例不能为空", none.ParamName);

        // Nothing was spawned from coin yet, so the pool has no entry for it; having a template is
        // not enough.
        var unknown = Assert.Throws<ArgumentNullException>(() => pool.DespawnAll(coin));
        Assert.Equal("没有找到prefab对应的实例池Coin (SceneObject)", unknown.ParamName);
    }

    [Fact]
    public void DespawnAll_returns_every_spawned_instance_and_does_nothing_when_all_are_back()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var coin = Template("Coin");
        var gem = Template("Gem");
        var coins = new[] { pool.Spawn(coin), pool.Spawn(coin) };
        var g = pool.Spawn(gem);

        pool.DespawnAll(coin);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.True(g.ActiveSelf);

        // The entry for coin now exists with nothing out, which is a quiet no-op, unlike the
        // exception for an unknown template.
        pool.DespawnAll(coin);
        Assert.Empty(e.Errors);
        Assert.Contains(pool.Spawn(coin), coins);
    }

    [Fact]
    public void Messages_come_after_activation_and_parenting_and_before_reparenting_on_return()
    {
        using var e = new HeadlessEngine();
        // With parenting off, the instance has no parent until it is returned. A dash in the
        // despawn record therefore proves that the message came before the move under the pool.
        var pool = MakePool(p => { p._sendPoolMsg = true; p._asParentWhenSpawn = false; });
        var ins = pool.Spawn(Template("Coin"));
        pool.Despawn(ins);
        Assert.Equal(["spawn active=True parent=-", "despawn active=False parent=-"], ins.GetComponent<PoolProbe>()!.Seen);
        Assert.Same(pool.Transform, ins.Transform.Parent);

        // With parenting on, the spawn record already names the pool, so parenting comes before
        // the message.
        var parented = MakePool(p => p._sendPoolMsg = true);
        var other = parented.Spawn(Template("Gem"));
        Assert.Equal(["spawn active=True parent=pool"], other.GetComponent<PoolProbe>()!.Seen);
    }

    [Fact]
    public void Without_messages_the_instance_is_not_told()
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var ins = pool.Spawn(Template("Coin"));
        pool.Despawn(ins);
        Assert.Empty(ins.GetComponent<PoolProbe>()!.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clean_forgets_every_instance_destroying_them_only_when_asked(bool destroy)
    {
        using var e = new HeadlessEngine();
        var pool = MakePool();
        var coin = Template("Coin");
        // One instance stays out and one is returned, so that Clean is checked on both groups.
        var outNow = pool.Spawn(coin);
        var back = pool.Spawn(coin);
        pool.Despawn(back);

        pool.Clean(destroy);
        // Lets queued destroys land; when destroy is false, it shows that none was queued.
        e.Step();
        Assert.Equal(!destroy, outNow.IsAlive);
        Assert.Equal(!destroy, back.IsAlive);
        // After Clean the template is as unknown as one never spawned, so DespawnAll throws again.
        Assert.Throws<ArgumentNullException>(() => pool.DespawnAll(coin));
        var next = pool.Spawn(coin);
        Assert.NotSame(back, next);
    }

    [Fact]
    public void Typed_pool_registers_on_wake_and_any_destroyed_one_clears_the_slot()
    {
        using var e = new HeadlessEngine();
        var a = new SceneObject("a").AddComponent<CoinPool>();
        var b = new SceneObject("b").AddComponent<CoinPool>();
        // b woke last and took the slot over from a.
        Assert.Same(b, CoinPool.Ins);
        b.Spawn(Template("Coin")); // its maps were made by the base wake

        // The slot held b, yet destroying a empties it, so Ins can be null while a pool of this
        // type is still alive.
        EngineObject.DestroyImmediate(a);
        Assert.Null(CoinPool.Ins);
        Assert.True(b.IsAlive);
    }
}

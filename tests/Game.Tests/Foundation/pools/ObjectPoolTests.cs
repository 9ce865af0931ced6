/*
 * Checks the name-keyed object pool: the first Spawn of a name loads its template from the pool's
 * resource folder into a sub-pool, and later spawns of that name go to the same sub-pool. UnSpawn
 * frees an instance by deactivating it, which is what makes it available again. Tests that go
 * through ObjectPoolManager start a HeadlessEngine, register templates with the static Resources
 * class and then create the pool. The final test drives a SubPool directly, without the manager.
 */
using AnimalPark.Engine;
using _Game.QuillUtil.QuillPool.Pool;

namespace Game.Tests.Foundation.Pools;

public class ObjectPoolTests
{
    static void RegisterTemplate(string path, string name) =>
        Resources.RegisterTemplate(path, () => new SceneObject(name));

    [Fact]
    public void CreatePool_loads_a_template_once_and_reuses_inactive_instances_in_creation_order()
    {
        using var e = new HeadlessEngine();
        RegisterTemplate("Effects/Coin", "Coin");
        var pool = ObjectPoolManager.CreatePool("Coin", "Effects");
        Assert.Equal("Coin_Pool", pool.SceneObject.Name);
        Assert.Equal("Effects", pool.ResourceDir);

        var a = pool.Spawn("Coin");
        var b = pool.Spawn("Coin");
        var c = pool.Spawn("Coin");
        Assert.Equal("Coin", a.Name);
        Assert.Same(pool.Transform, a.Transform.Parent);

        // A different template under the same path now: a sub-pool made once never loads again.
        RegisterTemplate("Effects/Coin", "Other");
        // Returned as c then a, yet a comes out first, so the search follows creation order and
        // not return order. b is still out and is passed over. The third spawn finds nothing free
        // and makes a new instance from the template loaded earlier, hence the name Coin and not
        // Other.
        pool.UnSpawn(c);
        pool.UnSpawn(a);
        Assert.Same(a, pool.Spawn("Coin"));
        Assert.Same(c, pool.Spawn("Coin"));
        Assert.Equal("Coin", pool.Spawn("Coin").Name);
        Assert.Equal(1, pool.SubPoolCount);
        Assert.True(b.ActiveSelf);
    }

    [Theory]
    [InlineData("", "Coin")]
    [InlineData("   ", "Coin")]
    [InlineData("Effects", "Effects/Coin")]
    public void Resource_folder_is_prefixed_only_when_it_has_text(string dir, string path)
    {
        using var e = new HeadlessEngine();
        RegisterTemplate(path, "found");
        var pool = ObjectPoolManager.CreatePool("p", dir);
        // One path is registered per case, so a wrong prefix would make Spawn throw. Three spaces
        // count as no folder: the lookup is for Coin, while Effects gives Effects/Coin.
        Assert.Equal("found", pool.Spawn("Coin").Name);
    }

    [Fact]
    public void UnSpawn_of_a_stranger_does_nothing_and_UnSpawnAll_frees_every_sub_pool()
    {
        using var e = new HeadlessEngine();
        RegisterTemplate("Coin", "Coin");
        RegisterTemplate("Gem", "Gem");
        var pool = ObjectPoolManager.CreatePool("p", "");
        var coin = pool.Spawn("Coin");
        var gem = pool.Spawn("Gem");
        var stranger = new SceneObject("stranger");

        pool.UnSpawn(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.True(coin.ActiveSelf);

        pool.UnSpawnAll();
        Assert.False(coin.ActiveSelf);
        Assert.False(gem.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_is_refused_and_no_sub_pool_is_filed()
    {
        using var e = new HeadlessEngine();
        var pool = ObjectPoolManager.CreatePool("p", "Effects");
        // CreatePool accepts a folder with no matching template; the failure surfaces at the first
        // Spawn, with the joined path in the message.
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Spawn("Nothing"));
        Assert.Contains("Effects/Nothing", ex.Message);
        Assert.Equal(0, pool.SubPoolCount);
    }

    [Fact]
    public void An_instance_destroyed_by_someone_else_is_dropped_not_handed_out()
    {
        using var e = new HeadlessEngine();
        RegisterTemplate("Coin", "Coin");
        var pool = ObjectPoolManager.CreatePool("p", "");
        var a = pool.Spawn("Coin");
        var b = pool.Spawn("Coin");
        pool.UnSpawn(a);
        // Takes effect at once, while a is still held by the pool as a free instance.
        EngineObject.DestroyImmediate(a);

        // Has to get past the dead a to reach b.
        pool.UnSpawnAll();
        Assert.False(b.ActiveSelf);
        // a was created first, so getting b shows that the dead entry was skipped.
        var next = pool.Spawn("Coin");
        Assert.Same(b, next);
        var made = pool.Spawn("Coin");
        Assert.True(made.IsAlive);
        Assert.NotSame(a, made);
    }

    [Fact]
    public void SubPool_counts_only_its_own_instances()
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("parent").Transform;
        var sub = new SubPool(parent, new Template("x", () => new SceneObject("Leaf")).Prototype);
        Assert.Equal("Leaf", sub.Name);
        var leaf = sub.Spawn();
        Assert.True(sub.Contains(leaf));
        // Membership goes by instance: an equal name is not enough.
        Assert.False(sub.Contains(new SceneObject("Leaf")));
    }
}

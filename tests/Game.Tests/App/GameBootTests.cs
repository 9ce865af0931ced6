/*
 * Checks that nothing the game's start-up sets leaks from one engine run into the next within one
 * process. The main test takes the names in GameBoot.PerRunStatics, finds each static by
 * reflection, notes its value, moves it off that value and disposes the engine. A second engine
 * must then find them back. Snapshot and SameAsStart work as a pair: the first decides what is
 * kept, the second how it is compared. The other tests check registrations over repeated runs and
 * that GameBoot alone handles an engine start.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using AnimalPark.Engine;

namespace Game.Tests.App;

/// <summary>The start-up list: two engines in one process, the second starting where the first did.</summary>
public class GameBootTests
{
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void A_second_engine_finds_every_per_run_static_of_the_start_up_back_at_its_start_value()
    {
        // Declared outside the first engine's block because the comparison happens after that
        // engine is gone. The member is kept so the live value can be read again.
        List<(string name, MemberInfo member, object? start, object? dirty)> statics;
        using (new HeadlessEngine())
        {
            Assert.NotEmpty(GameBoot.PerRunStatics);
            // A name listed twice would be read again after it was dirtied, and the dirtied value
            // would be taken for its start.
            Assert.Equal(GameBoot.PerRunStatics.Count, GameBoot.PerRunStatics.Distinct().Count());
            statics = GameBoot.PerRunStatics.Select(name =>
            {
                var member = Resolve(name);
                // Taken before Dirty, which adds to collections in place: a kept reference would
                // change along with the static, a count does not.
                var start = Snapshot(Read(member));
                var dirty = Dirty(name, member);
                return (name, member, start, dirty);
            }).ToList();
            // every static really was moved off its start value, or the check below proves nothing
            foreach (var s in statics) Assert.False(SameAsStart(s.start, Read(s.member)), $"{s.name} was not changed by the test");
        }

        using var second = new HeadlessEngine();
        var notBack = statics.Where(s => !SameAsStart(s.start, Read(s.member))).Select(s => s.name).ToList();
        Assert.Empty(notBack);
        Assert.Equal(statics.Select(s => s.name), GameBoot.PerRunStatics);
    }

    [Fact]
    public void Each_engine_run_has_the_games_first_scene_and_screens_registered()
    {
        // The second pass catches a registration that happens once per process instead of once per
        // engine.
        for (var run = 0; run < 2; run++)
        {
            using var engine = new HeadlessEngine();
            Assert.True(Scenes.IsRegistered(LoadingScene.Name), $"run {run}: no loading scene");
            Assert.NotNull(Resources.Load<SceneObject>(MainBoard.Path));
            Assert.NotNull(Resources.Load<SceneObject>(UnlockDialog.Path));
        }
    }

    [Fact]
    public void Nothing_in_the_game_starts_itself_the_start_up_is_the_one_handler_of_an_engine_start()
    {
        var self = typeof(GameBoot).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(Static | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(ModuleInitializerAttribute)))
            .Select(m => $"{m.DeclaringType}.{m.Name}");
        Assert.Empty(self);
        // Read as a field to reach the whole invocation list. A second subscription, even by
        // GameBoot itself, makes the list longer and fails the comparison.
        var started = (Delegate?)typeof(EngineRuntime).GetField(nameof(EngineRuntime.Started), Static)!.GetValue(null);
        Assert.Equal([typeof(GameBoot)], started!.GetInvocationList().Select(d => d.Method.DeclaringType));
    }

    static MemberInfo Resolve(string name)
    {
        // The last dot splits the name: "A.B.Count" gives type "A.B" and member "Count". Requiring
        // an index above zero rejects a missing dot (-1) and a leading one (0).
        var dot = name.LastIndexOf('.');
        Assert.True(dot > 0, $"{name}: not Type.member");
        var type = typeof(GameBoot).Assembly.GetType(name[..dot]);
        Assert.True(type is not null, $"{name}: no type {name[..dot]} in the game");
        var member = (MemberInfo?)type!.GetField(name[(dot + 1)..], Static) ?? type.GetProperty(name[(dot + 1)..], Static);
        Assert.True(member is not null, $"{name}: no static of that name");
        return member!;
    }

    static object? Read(MemberInfo m) => m is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)m).GetValue(null);

    static void Write(MemberInfo m, object? value)
    {
        // Passing true also finds a non-public setter, so a property with a private set can be
        // dirtied.
        if (m is FieldInfo f) f.SetValue(null, value);
        else ((PropertyInfo)m).GetSetMethod(true)!.Invoke(null, [value]);
    }

    static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>What is compared later: a collection by its count, everything else as it is.</summary>
    static object? Snapshot(object? value) => value is ICollection c ? new CollectionCount(c.Count) : value;

    sealed record CollectionCount(int Count);

    /// <summary>
    /// A collection that started with 3 entries matches any collection of 3, whatever they are.
    /// Delegates match by target and method, plain values by value, other objects by exact type.
    /// </summary>
    static bool SameAsStart(object? start, object? now) => start switch
    {
        null => now is null,
        CollectionCount c => now is ICollection n && n.Count == c.Count,
        Delegate d => d.Equals(now),
        ValueType or string => start.Equals(now),
        // a fresh object each run (a material): one of the same kind is there again
        _ => now is not null && now.GetType() == start.GetType(),
    };

    /// <summary>Moves a static off its start value, as a run that used it would.</summary>
    static object? Dirty(string name, MemberInfo m)
    {
        // Collections gain an entry in place, other values are overwritten. A start of 0 becomes
        // 1, and an object falls to null, which SameAsStart's last arm refuses.
        var type = TypeOf(m);
        var value = Read(m);
        switch (value)
        {
            case bool b: Write(m, !b); break;
            case int i: Write(m, i + 1); break;
            case string s: Write(m, s + "x"); break;
            case IDictionary d: d[Key(d)] = Make(d.GetType().GetGenericArguments()[1], name); break;
            case IList l: l.Add(Make(l.GetType().GetGenericArguments()[0], name)); break;
            case Delegate: Write(m, NoOp(type)); break;
            case null when type == typeof(string): Write(m, "dirty"); break;
            // A null int? is given a zero of its underlying type, which already differs from null.
            case null: Write(m, typeof(Delegate).IsAssignableFrom(type) ? NoOp(type) : Make(Nullable.GetUnderlyingType(type) ?? type, name)); break;
            default: Write(m, null); break;
        }
        return Read(m);
    }

    static object Key(IDictionary d) => d.GetType().GetGenericArguments()[0] == typeof(string) ? "dirty" : throw new InvalidOperationException("a key type the test does not know");

    static object Make(Type type, string name)
    {
        Assert.False(type.IsAbstract || type.IsInterface, $"{name}: cannot make a {type.Name} to dirty it with");
        // No constructor runs, so a type that needs arguments can be made too. The object only has
        // to be there, not to work.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    static Delegate NoOp(Type delegateType)
    {
        // The delegate type is known only at run time, so a matching lambda is compiled. For
        // Func<int, bool> it takes the int and returns false; for a void delegate the body is
        // empty.
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }
}

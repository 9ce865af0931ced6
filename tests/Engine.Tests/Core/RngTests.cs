using AnimalPark.Engine;
using Xunit.Sdk;

namespace Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void Scripted_draws_come_out_in_order_and_empty_ranges_take_nothing()
    {
        using var rng = new ScriptedRandom().Int(3, "which animal").Float(0.25f, "chance").Int(0).Float(1f);
        Assert.Equal(3, Rng.Range(0, 5));
        // an empty range answers its minimum without a draw, as the generator does
        Assert.Equal(7, Rng.Range(7, 7));
        Assert.Equal(2f, Rng.Range(2f, 1f));
        Assert.Equal(0.25f, Rng.Range(0f, 0.5f));
        Assert.Equal(0, Rng.Range(0, 1));
        // both ends of a float range can come up
        Assert.Equal(1f, Rng.Value);
        Assert.Equal(["#1 Range(0, 5) -> 3", "#2 Range(0f, 0.5f) -> 0.25", "#3 Range(0, 1) -> 0", "#4 Range(0f, 1f) -> 1"], rng.Draws);
        rng.AssertAllDrawn();
    }

    public static TheoryData<Action<ScriptedRandom>, Action, string> BadDraws => new()
    {
        // whole numbers: the top is excluded
        { r => r.Int(5, "which animal"), () => Rng.Range(0, 5), "draw #1 Range(0, 5) got 5 ('which animal'), outside [0, 5)" },
        { r => r.Int(-1), () => Rng.Range(0, 5), "draw #1 Range(0, 5) got -1, outside [0, 5)" },
        // floats: both ends included, nothing past them
        { r => r.Float(1.5f), () => Rng.Range(0f, 1f), "draw #1 Range(0f, 1f) got 1.5f, outside [0, 1]" },
        { r => r.Float(0.5f).Float(-0.1f), () => { Rng.Value.ToString(); Rng.Range(0f, 2f); }, "draw #2 Range(0f, 2f) got -0.1f" },
        // the kind must match
        { r => r.Int(1), () => Rng.Range(0f, 1f), "draw #1 Range(0f, 1f) asks for a float, but the next queued value is the whole number 1" },
        { r => r.Float(0.5f, "chance"), () => Rng.Range(0, 3), "draw #1 Range(0, 3) asks for a whole number, but the next queued value is the float 0.5 ('chance')" },
        // running dry
        { r => r.Int(1), () => { Rng.Range(0, 3); Rng.Range(0, 3); }, "draw #2 Range(0, 3): nothing queued" },
    };

    [Theory]
    [MemberData(nameof(BadDraws))]
    public void A_draw_the_script_cannot_answer_fails_naming_the_draw(Action<ScriptedRandom> queue, Action draw, string message)
    {
        var rng = new ScriptedRandom();
        queue(rng);
        var e = Assert.Throws<InvalidOperationException>(draw);
        Assert.Contains(message, e.Message);
        // and the test fails at the end even if the behaviour swallowed the exception
        var end = Assert.Throws<XunitException>(rng.Dispose);
        Assert.Contains(message, end.Message);
        Assert.Null(Rng.Override);
    }

    [Fact]
    public void Ending_a_script_puts_the_previous_source_back()
    {
        Rng.Seed(7);
        var seeded = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.Seed(7);
        using (var outer = new ScriptedRandom().Int(1))
        {
            using (new ScriptedRandom().Int(2)) Assert.Equal(2, Rng.Range(0, 10));
            Assert.Same(outer, Rng.Override);
            Assert.Equal(1, Rng.Range(0, 10));
        }
        Assert.Null(Rng.Override);
        // the generator was not touched while the script stood in
        Assert.Equal(seeded, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000)));
    }

    sealed class Roller : Component
    {
        public int Got = -1;
        protected internal override void Update() => Got = Rng.Range(0, 6);
    }

    [Fact]
    public void A_bad_draw_inside_a_frame_still_fails_the_test()
    {
        using var e = new HeadlessEngine();
        var rng = new ScriptedRandom().Int(4);
        var roller = new SceneObject("dice").AddComponent<Roller>();
        e.Step();
        Assert.Equal(4, roller.Got);
        // the engine logs what an update throws and goes on; the script remembers it
        e.Step();
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("nothing queued"));
        Assert.Throws<XunitException>(rng.Dispose);
    }

    [Fact]
    public void A_test_engine_drops_a_script_left_behind()
    {
        using (new HeadlessEngine()) _ = new ScriptedRandom().Int(1);
        Assert.Null(Rng.Override);
    }
}

/*
 * Feeds raw stick axes to a headless engine and checks which of four directions Input reports as
 * pressed, held or let go. The theory plays a list of frames, setting both axes, stepping once and
 * comparing that frame's edges with the expected names. The rows of a lean build on each other,
 * since whether a direction stays pressed depends on the frame before.
 */
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.InputTests;

/// <summary>The pad's left stick read as four keys: pressed past half way, let go under the dead zone.</summary>
public class StickDirectionTests
{
    // Each frame's stick (x, y as the pad reports them, down positive), and the directions pressed and let go in it.
    public static TheoryData<string, (float x, float y, string down, string up)[]> Leans => new()
    {
        { "a push right and back", [(0.6f, 0, "Right", ""), (0.8f, 0, "", ""), (0, 0, "", "Right")] },
        { "under half way is no press", [(0.45f, 0, "", ""), (0.2f, 0, "", "")] },
        { "between the dead zone and half way keeps a press", [(0.7f, 0, "Right", ""), (0.35f, 0, "", ""), (0.29f, 0, "", "Right")] },
        { "the pad's down is positive", [(0, 0.9f, "Down", ""), (0, -0.9f, "Up", "Down"), (0, 0, "", "Up")] },
        { "a diagonal gives the stronger way only", [(-0.8f, 0.6f, "Left", ""), (0, 0, "", "Left")] },
        { "an even diagonal gives none", [(0.7f, 0.7f, "", "")] },
        { "a held way survives a drift sideways", [(0.8f, 0, "Right", ""), (0.5f, 0.8f, "Down", ""), (0, 0, "", "Right,Down")] },
    };

    /// <summary>
    /// Names the directions for which the given query is true, joined by commas. Down is sorted
    /// last, so two edges in one frame read "Right,Down" whatever the enum's order.
    /// </summary>
    static string Edges(Func<StickDirection, bool> edge) =>
        string.Join(",", Enum.GetValues<StickDirection>().Where(edge).OrderBy(d => d == StickDirection.Down ? 1 : 0));

    [Theory]
    [MemberData(nameof(Leans))]
    public void Stick_leans_press_and_let_go_directions(string what, (float x, float y, string down, string up)[] frames)
    {
        using var e = new HeadlessEngine();
        var input = e.Platform.Input;
        e.Step();
        input.PadPresent = true;
        foreach (var (x, y, down, up) in frames)
        {
            input.PadAxes[0] = x;
            input.PadAxes[1] = y;
            e.Step();
            // Assert.True with a message, so that a failure names the lean and the stick position
            // it happened at.
            Assert.True(down == Edges(Input.GetStickDown), $"{what}: pressed {Edges(Input.GetStickDown)} at ({x}, {y})");
            Assert.True(up == Edges(Input.GetStickUp), $"{what}: let go {Edges(Input.GetStickUp)} at ({x}, {y})");
        }
    }

    [Fact]
    public void A_pad_that_goes_away_lets_go_of_its_directions()
    {
        using var e = new HeadlessEngine();
        var input = e.Platform.Input;
        e.Step();
        input.PadPresent = true;
        input.PadAxes[0] = -1;
        e.Step();
        Assert.True(Input.GetStick(StickDirection.Left));
        // The axis still reads -1, so the release has to come from the pad's absence and not from
        // the stick.
        input.PadPresent = false;
        e.Step();
        Assert.True(Input.GetStickUp(StickDirection.Left));
        Assert.False(Input.GetStick(StickDirection.Left));
    }
}

/*
 * Checks the encrypted value wrappers ESFloat, ESLong and ESDouble, which are built from a key, a
 * default and a flag. A second wrapper built on the same key shows what the first one really
 * stored, and GameWorld holds the storage both of them reach.
 */
using _UI.GameScript.Util.Core;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class WrapperTests
{
    [Fact]
    public void A_stored_value_starts_from_its_default_and_keeps_what_was_assigned()
    {
        using var world = new GameWorld();
        var power = new ESFloat("powerValue", 100, true);
        Assert.Equal(100f, power.Value);
        power.Value = 37.5f;
        Assert.Equal(37.5f, new ESFloat("powerValue", 100, true).Value);
        // With false as the third argument an assignment stays in this instance until Save, so a
        // new wrapper still reads 0.
        var leave = new ESLong("last_leave_time", 0, false);
        leave.Value = 1_773_144_000;
        Assert.Equal(0L, new ESLong("last_leave_time", 0, false).Value);
        leave.Save();
        Assert.Equal(1_773_144_000L, new ESLong("last_leave_time", 0, false).Value);
        var d = new ESDouble("ratio", 0.5, true);
        d.Value = 0.125;
        // The default 9 differs from the stored 0.125, so falling back on the default cannot pass.
        Assert.Equal(0.125, new ESDouble("ratio", 9, true).Value);
    }

    [Fact]
    public void Every_assignment_notifies_with_the_old_and_the_new_value_already_held()
    {
        using var world = new GameWorld();
        var power = new ESFloat("powerValue", 100, true);
        var seen = new List<(float old, float now, float stored)>();
        // The handler reads Value while it runs, which shows that the new value is in place before
        // the notification.
        power.OnValueChange += (o, n) => seen.Add((o, n, power.Value));
        power.Value = 90;
        power.Value = 90;
        power.Value = 80;
        Assert.Equal([(100f, 90f, 90f), (90f, 90f, 90f), (90f, 80f, 80f)], seen);
    }

    [Fact]
    public void A_value_that_cannot_be_deciphered_starts_from_its_default()
    {
        using var world = new GameWorld();
        GameWorld.StoreRaw("powerValue", "***");
        Assert.Equal(100f, new ESFloat("powerValue", 100, true).Value);
        Assert.Contains(world.Errors, e => e.Contains("\"powerValue\""));
    }
}

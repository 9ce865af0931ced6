using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>What a frame of the open park costs the collector once it has settled.</summary>
public class SteadyParkFrameTests
{
    /// <summary>
    /// Every land open with a herd walking, the main board with its counters and gains, the world labels up and the
    /// guide done: once settled, the frames in between the game's once-a-second work allocate nothing. Left out are
    /// the frames whose coins changed (the counters show a new number) and those that save (writing the game down
    /// makes its text); the day check and the lands' earning clocks may cost their one frame a second.
    /// </summary>
    [Theory]
    // lands open (at their top), with the next land's unlock button standing clear of the board or not
    [InlineData(ParkMap.AreaCount)]
    [InlineData(3)]
    public void A_settled_park_frame_allocates_nothing_between_the_once_a_second_work(int lands)
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        ParkWorld.Raise(ParkWorld.AllAtTop().Take(lands).ToArray());
        ParkWorld.GrantHerd(1);
        ParkWorld.Open(world);
        MainBoard.Show();
        LoadingPanel.FinishLoading();
        world.Run(20);
        Assert.Equal(lands < ParkMap.AreaCount, LandUnlockBtn.Ins is { } button && button.SceneObject.ActiveInHierarchy);

        const int Frames = 300;
        var seconds = (int)Math.Ceiling(Frames * GameWorld.FrameSeconds);
        var allocating = new List<string>();
        var data = GameData.Ins!;
        var quiet = 0;
        for (var f = 0; f < Frames; f++)
        {
            var waiting = ModManager.Ins!.ChangeWaiting;
            var coins = data.TotalCoin;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (waiting && !ModManager.Ins.ChangeWaiting || coins != data.TotalCoin) continue;
            quiet++;
            if (bytes > 0) allocating.Add($"frame {f}: {bytes} bytes");
        }
        Assert.True(quiet > Frames / 2, $"only {quiet} frames without a coin change or a save");
        Assert.True(allocating.Count <= 2 * seconds, $"{allocating.Count} of {quiet} frames allocated: {string.Join(", ", allocating.Take(12))}");
    }
}

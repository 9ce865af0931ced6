using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Cameras;

/// <summary>The park's views drawn for real: the first view, the view after an unlock, the start of photo mode.</summary>
public class ParkFramingWindowTests
{
    /// <summary>The share of the picture that is sea or sky: blue well above red and above green.</summary>
    static double BlueShare(string shot)
    {
        var png = Png.Load(shot);
        int blue = 0, all = 0;
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var c = png.Rgb(x, y);
                int r = (c >> 16) & 255, g = (c >> 8) & 255, b = c & 255;
                if (b > r + 50 && b > g + 10) blue++;
                all++;
            }
        return blue / (double)all;
    }

    [SkippableFact]
    public void The_first_view_the_view_after_an_unlock_and_photo_mode_show_land_not_sea()
    {
        var shares = GameWorld.InWindow("framing", world =>
        {
            var s = new List<(string, double)>();
            ParkWorld.Open(world, (0, 1, 1));
            LoadingPanel.FinishLoading();
            world.Frames(3);
            s.Add(("first view", BlueShare(world.Shoot("first_view"))));

            // The rest of the first land, then the next land's front strip, each with its glide.
            ParkWorld.Raise((0, 20, 1));
            MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
            MapController.Ins.GenerateMapPiece(new LandPiece(1, 0, null), true);
            world.FramesUntil(() => !CameraController.Ins!.cameraLocked, "the unlock glide");
            // The strip rises out of the sea once the glide is there.
            world.Frames(150);
            s.Add(("after an unlock", BlueShare(world.Shoot("after_unlock"))));

            CameraController.Ins!.CameraMode = true;
            world.Frames(150);
            s.Add(("photo mode", BlueShare(world.Shoot("photo_mode"))));
            return s;
        });
        foreach (var (view, share) in shares)
            Assert.True(share <= (view == "photo mode" ? 0.45 : 0.3), $"{view}: {share:P0} of the picture is sea or sky");
    }
}

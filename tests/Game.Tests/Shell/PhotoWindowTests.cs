/*
 * Runs the photo page in a real window and checks the picture files themselves. The callback given
 * to InWindow plays the whole session: board, live view, frozen shot, a good save, then a save
 * into a blocked folder. It returns screenshot paths and values noted on the way, and the
 * assertions run on those afterwards. PanelPixels tells whether the panel is in a picture by
 * counting pixels of its colour, which must be plentiful in the screenshots and nearly absent from
 * the saved photo.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.Shell;

/// <summary>The photo page over the park in a window: the saved picture is the window's frame without the panel.</summary>
public class PhotoWindowTests
{
    /// <summary>The panel's deep purple, over whatever the park shows behind it.</summary>
    static bool PanelPixel((int r, int g, int b) p) =>
        p.r is > 35 and < 95 && p.g is > 25 and < 85 && p.b is > 65 and < 130 && p.b > p.r + 18;

    /// <summary>Panel-coloured pixels in the lower quarter of a picture, where the panel stands.</summary>
    static int PanelPixels(Png png)
    {
        // Samples every second pixel of every second row, so the count is about a quarter of the
        // true number. A picture of 1280 by 720 gives 90 rows of 640 samples, 57,600 at most, and
        // the limits in the test are in these samples.
        var n = 0;
        for (var y = png.Height * 3 / 4; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (PanelPixel(png.Pixel(x, y))) n++;
        return n;
    }

    static void UntilSaved(GameWorld world, PhotoDialog photo)
    {
        for (var i = 0; i < 300 && photo.IsSaving; i++)
        {
            world.Frames(1);
            if (photo.IsSaving) Thread.Sleep(5);
        }
        Assert.False(photo.IsSaving, "the save did not come back");
    }

    [SkippableFact]
    public void A_saved_photo_has_the_windows_size_and_shows_the_park_without_the_panel_and_time_runs_again_after_a_save_and_a_failed_one()
    {
        using var pictures = new PicturesFolder();
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        try
        {
            var r = GameWorld.InWindow("photo", world =>
            {
                GameData.IsGuideDone = true;
                ParkWorld.Raise((0, 5, 1));
                ParkWorld.GrantHerd(2);
                GameScene.Build();
                world.Frames(2);
                MainBoard.Show();
                world.Frames(20);
                var board = world.Shoot("board");

                MainBoard.Ins!.ShowPhotoDialog();
                world.Frames(40);
                var live = world.Shoot("live");
                var photo = GameWorld.Shown<PhotoDialog>();
                photo.PhotoClick();
                world.Frames(30);
                var frozen = world.Shoot("frozen");
                // Noted now because the save that follows changes it; the same goes for the other
                // values kept in locals.
                var frozenScale = Time.TimeScale;

                photo.SaveClick();
                UntilSaved(world, photo);
                var scaleAfterSave = Time.TimeScale;
                var saved = PhotoDialog.LastSaved;
                var size = (Screen.Width, Screen.Height);
                world.Frames(30);
                var back = world.Shoot("back-live");

                // Only redirects the variable, so the photo already saved stays on disk for the
                // checks after the window closes.
                pictures.Block();
                photo.PhotoClick();
                world.Frames(5);
                photo.SaveClick();
                UntilSaved(world, photo);
                var scaleAfterFailure = Time.TimeScale;
                world.Frames(30);
                var failed = world.Shoot("after-failure");
                var savedText = LocalizedUtil.T(LString.UI_PHOTODIALOG_SAVECLICK);
                return (board, live, frozen, frozenScale, saved, size, scaleAfterSave, back, scaleAfterFailure, failed, savedText);
            });

            Assert.Equal(0f, r.frozenScale);
            Assert.Equal(1f, r.scaleAfterSave);
            Assert.Equal(1f, r.scaleAfterFailure);
            // Looks at the last two toasts only, so others shown earlier in the session do no
            // harm. The order matters: the good save comes first, the failed one last.
            Assert.Equal(r.savedText, toasts[^2]);
            Assert.Equal(PhotoDialog.SaveFail, toasts[^1]);

            Assert.NotNull(r.saved);
            Assert.StartsWith(pictures.Screenshots, r.saved);
            // Kept beside the screenshots to be looked at.
            var copy = Screenshots.PathFor("saved-photo");
            // Overwrites the copy from an earlier run, which would otherwise make File.Copy throw.
            File.Copy(r.saved!, copy, true);
            using var shot = Png.Load(r.saved!);
            Assert.Equal(r.size, (shot.Width, shot.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8, shot.Stored);
            // A blank frame would pass the size and format checks but has few colours.
            Assert.True(shot.DistinctColours() > 200, $"the photo shows no park ({shot.DistinctColours()} colours) in {copy}");

            using (var frozen = Png.Load(r.frozen))
            {
                var withPanel = PanelPixels(frozen);
                var inPhoto = PanelPixels(shot);
                // The panel must first be found in the frozen frame, or the next check would
                // compare against almost nothing. With 3,000 samples there, the photo may hold at
                // most 149.
                Assert.True(withPanel > 2000, $"no panel ({withPanel}) in {r.frozen}");
                Assert.True(inPhoto < withPanel / 20, $"the panel ({inPhoto} of {withPanel}) is in the photo {copy}");
                // The frozen frame and the photo show the same park above the panel.
                var same = 0;
                var total = 0;
                for (var y = 0; y < shot.Height / 2; y += 4)
                    for (var x = 0; x < shot.Width; x += 4)
                    {
                        total++;
                        var (a, b) = (frozen.Pixel(x, y), shot.Pixel(x, y));
                        // Small differences are allowed: channel gaps of 10, 8 and 5 add up to 23
                        // and match, while 8, 8 and 8 make 24 and do not.
                        if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 24) same++;
                    }
                // Multiplying before dividing keeps the integer arithmetic from rounding the nine
                // tenths down to zero.
                Assert.True(same > total * 9 / 10, $"only {same} of {total} pixels match between {r.frozen} and {copy}");
            }
            // The panel is back after each save.
            foreach (var path in new[] { r.live, r.back, r.failed })
            {
                using var png = Png.Load(path);
                Assert.True(PanelPixels(png) > 2000, $"no panel in {path}");
            }
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }
}

/*
 * Runs the photo page without a window and checks freezing, saving, failed writes, closing and the
 * choice of folder. PicturesFolder points XDG_PICTURES_DIR at a temp folder and puts the old value
 * back on disposal. Most tests build a park with Park, open the page with Open, tap by calling the
 * click methods and move time on with Step or Run. A save finishes off the frame loop, so
 * UntilSaved has to run before its outcome is read. The variable and the CommonTip.Shown event are
 * shared across the process, so a test that touches them restores them at its end.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using UI;

namespace Game.Tests.Shell;

/// <summary>Points the photos' pictures folder at a folder of the test's own while it lives.</summary>
internal sealed class PicturesFolder : IDisposable
{
    const string Variable = "XDG_PICTURES_DIR";
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// redirect. It is null when the variable was not set, and setting null in Dispose removes the
    /// variable again.
    /// </summary>
    readonly string? _before = Environment.GetEnvironmentVariable(Variable);
    readonly TempFolder _folder = new("ap-pictures-");

    public PicturesFolder() => Environment.SetEnvironmentVariable(Variable, _folder.Path);

    public string Path => _folder.Path;

    public string Screenshots => System.IO.Path.Combine(Path, PhotoDialog.FolderName);

    /// <summary>
    /// A missing folder counts as no photos, so a test can ask before anything was saved. The sort
    /// is there because Directory.GetFiles promises no order.
    /// </summary>
    public string[] Photos() => Directory.Exists(Screenshots) ? Directory.GetFiles(Screenshots).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Makes the pictures folder a place no folder can be made in: a plain file stands where it should be.</summary>
    public void Block()
    {
        // With the variable naming this file, the screenshot folder would have to be created
        // beneath a file, which the file system refuses. Path and Screenshots still name the temp
        // folder afterwards, so photos saved earlier can still be found.
        var file = System.IO.Path.Combine(Path, "not-a-folder");
        File.WriteAllText(file, "x");
        Environment.SetEnvironmentVariable(Variable, file);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Variable, _before);
        _folder.Dispose();
    }
}

/// <summary>The photo page over the park, headless: freezing, saving, failing and closing.</summary>
public class PhotoDialogTests
{
    static GameWorld Park()
    {
        // The caller's using only takes over once the world is returned, so a failure during the
        // build has to dispose it here.
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            ParkWorld.Raise((0, 5, 1));
            GameScene.Build();
            world.Step();
            MainBoard.Show();
            world.Step();
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    static PhotoDialog Open(GameWorld world)
    {
        MainBoard.Ins!.ShowPhotoDialog();
        world.Step();
        return GameWorld.Shown<PhotoDialog>();
    }

    static List<string> Toasts()
    {
        var toasts = new List<string>();
        // The caller must remove toasts.Add from the event when it is done, or the list goes on
        // collecting toasts from later tests.
        CommonTip.Shown += toasts.Add;
        return toasts;
    }

    /// <summary>Steps until the save has come back to the live view (the write runs off the frame loop).</summary>
    static void UntilSaved(GameWorld world, PhotoDialog photo)
    {
        // Gives up after 200 rounds, about a second of sleeping, so a save that hangs fails the
        // test instead of blocking it. IsSaving is checked again after the step to avoid a
        // needless sleep once the save is back.
        for (var i = 0; i < 200 && photo.IsSaving; i++)
        {
            world.Step();
            if (photo.IsSaving) Thread.Sleep(5);
        }
        Assert.False(photo.IsSaving, "the save did not come back");
    }

    /// <summary>
    /// Without a log file this gives no lines, so a caller's check fails on the missing entry and
    /// not on a file error.
    /// </summary>
    static string[] Stats(GameWorld world) =>
        File.Exists(world.Host.StatsLogPath) ? File.ReadAllLines(world.Host.StatsLogPath) : [];

    [Fact]
    public void Opening_covers_the_board_turns_the_camera_to_its_orbit_and_tells_the_park_that_photo_mode_is_on()
    {
        using var world = Park();
        using var pictures = new PicturesFolder();
        var boxes = MapController.Ins!.SceneObject.GetComponentsInChildren<GiftBox>(true);
        // A gift box has to be showing before the page opens, or the later check that none shows
        // would prove nothing.
        world.Run(1.2);
        Assert.Contains(boxes, b => b.IsShow);

        var photo = Open(world);
        Assert.True(PhotoDialog.IsPhoto);
        Assert.True(CameraController.Ins!.CameraMode);
        Assert.False(MainBoard.Ins!.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(boxes, b => b.IsShow);
        Assert.True(photo.photoBtn.ActiveSelf);
        Assert.False(photo.saveBtn.ActiveSelf);
        // The panel slides up from out of sight.
        Assert.True(photo.bottom.LocalPosition.Y < PhotoDialog.PanelY, $"panel at {photo.bottom.LocalPosition.Y}");
        world.Run(0.5);
        // Compared to one decimal place, as the slide ends on a floating-point value.
        Assert.Equal(PhotoDialog.PanelY, photo.bottom.LocalPosition.Y, 1);
        Assert.Contains(Stats(world), l => l.Contains("\"进入次数\":1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shutter_freezes_the_park_while_the_flash_and_the_save_button_still_play_and_close_then_only_returns_to_the_live_view()
    {
        using var world = Park();
        using var pictures = new PicturesFolder();
        var photo = Open(world);
        world.Run(0.5);
        photo.PhotoClick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(photo.IsFrozen);
        Assert.False(photo.photoBtn.ActiveSelf);
        Assert.True(photo.saveBtn.ActiveSelf);
        Assert.True(photo.flush.SceneObject.ActiveSelf);
        // Read straight after the tap, before a frame has run. The later check lets the button
        // stand at most half a unit below this height.
        var saveHome = photo.saveBtn.Transform.LocalPosition.Y;

        // Unscaled: the flash ends and the save button reaches its place with the scene standing still.
        world.Run(0.4);
        Assert.False(photo.flush.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(photo.saveBtn.Transform.LocalPosition.Y >= saveHome - 0.5f);
        Assert.Contains(Stats(world), l => l.Contains("\"操作\":\"拍照\"", StringComparison.Ordinal));

        // Close with a frozen shot: back to the live view, the page stays.
        photo.CloseClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(photo.IsFrozen);
        Assert.True(photo.photoBtn.ActiveSelf);
        Assert.False(photo.saveBtn.ActiveSelf);
        world.Run(0.5);
        Assert.Single(GameWorld.OnMenu<PhotoDialog>());
        Assert.True(PhotoDialog.IsPhoto);

        // A second close: the panel slides out, the page goes, the camera and the board come back; a third tap
        // meanwhile changes nothing.
        photo.CloseClick();
        photo.CloseClick();
        photo.PhotoClick();
        // No frame has run since the taps, so camera mode must end at once, while the page gets
        // half a second to slide out. The time scale of 1 shows that the late shutter tap froze
        // nothing.
        Assert.False(CameraController.Ins!.CameraMode);
        Assert.Equal(1f, Time.TimeScale);
        world.Run(0.5);
        Assert.Empty(GameWorld.OnMenu<PhotoDialog>());
        Assert.False(PhotoDialog.IsPhoto);
        Assert.True(MainBoard.Ins!.SceneObject.ActiveInHierarchy);
        Assert.Empty(pictures.Photos());
    }

    [Fact]
    public void A_save_writes_the_frame_as_a_png_of_the_screens_size_into_the_pictures_folder_and_two_in_one_second_get_their_own_names()
    {
        using var world = Park();
        using var pictures = new PicturesFolder();
        var toasts = Toasts();
        try
        {
            var photo = Open(world);
            world.Run(0.5);
            // Taken before the first shot, so no file name may carry an earlier second.
            var second = TimeUtil.Timestamp;
            for (var shot = 0; shot < 2; shot++)
            {
                photo.PhotoClick();
                photo.SaveClick();
                // A second tap while the save runs starts nothing more.
                photo.SaveClick();
                UntilSaved(world, photo);
                Assert.Equal(1f, Time.TimeScale);
                Assert.False(photo.IsFrozen);
                Assert.True(photo.photoBtn.ActiveSelf);
                Assert.False(photo.saveBtn.ActiveSelf);
            }

            var photos = pictures.Photos();
            Assert.Equal(2, photos.Length);
            var names = photos.Select(Path.GetFileName).ToHashSet();
            // The clock moved a few frames; each name is its second, the second one in a taken second gets a suffix.
            Assert.All(names, n => Assert.Matches(@"^\d{10}(_\d+)?\.png$", n!));
            // The first ten characters are the second, so 1700000000_1.png is read as 1700000000.
            // The range leaves two seconds for both saves to run.
            Assert.All(names, n => Assert.InRange(long.Parse(n![..10]), second, second + 2));
            foreach (var file in photos)
            {
                using var png = Png.Load(file);
                Assert.Equal((Screen.Width, Screen.Height), (png.Width, png.Height));
                Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8, png.Stored);
            }
            // Single does the real work here: it throws unless exactly one file on disk has the
            // path in LastSaved.
            Assert.Equal(PhotoDialog.LastSaved, photos.Single(p => p == PhotoDialog.LastSaved));
            // SaveClick ran four times, so two toasts and two log entries show that the repeated
            // taps were ignored.
            Assert.Equal(2, toasts.Count(t => t == LocalizedUtil.T(LString.UI_PHOTODIALOG_SAVECLICK)));
            Assert.Equal(2, Stats(world).Count(l => l.Contains("\"操作\":\"保存\"", StringComparison.Ordinal)));
            // The panel is back in view.
            world.Run(0.5);
            Assert.Equal(PhotoDialog.PanelY, photo.bottom.LocalPosition.Y, 1);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Names_taken_already_are_never_written_over()
    {
        using var folder = new TempFolder();
        // Two by two pixels at three bytes each make the 12 bytes.
        var pixels = new ScreenPixels(2, 2, new byte[12]);
        File.WriteAllText(folder.File("100.png"), "old");
        File.WriteAllText(folder.File("100_1.png"), "old");
        // 100.png and 100_1.png are both taken, so the first free name is 100_2.png.
        var path = PhotoDialog.Write(pixels, folder.Path, "100.png");
        Assert.Equal(folder.File("100_2.png"), path);
        Assert.Equal("old", File.ReadAllText(folder.File("100.png")));
        Assert.Equal("old", File.ReadAllText(folder.File("100_1.png")));
    }

    [Theory]
    [InlineData("/home/someone/Bilder", "/home/someone/Bilder/Screenshots")]
    [InlineData("relative/Pictures", null)] // not a full path: the system's pictures folder instead
    [InlineData("", null)]
    public void The_photos_go_to_the_screenshot_folder_inside_the_users_pictures_folder(string variable, string? expected)
    {
        // Used here only for its Dispose, which restores the variable; the next line replaces the
        // temp folder it had set.
        using var pictures = new PicturesFolder();
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", variable);
        var fallback = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        // GetFolderPath gives an empty string when the system has no such folder, and the expected
        // path then falls back to Pictures in the user's profile.
        if (string.IsNullOrEmpty(fallback)) fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        Assert.Equal(expected ?? Path.Combine(fallback, "Screenshots"), PhotoDialog.PhotoPath);
        Assert.DoesNotContain("/mnt/sdcard", PhotoDialog.PhotoPath);
    }

    [Fact]
    public void A_write_that_fails_is_a_toast_and_the_park_moves_again()
    {
        using var world = Park();
        using var pictures = new PicturesFolder();
        // Has to come before SaveClick, so that the write meets the blocked folder.
        pictures.Block();
        var toasts = Toasts();
        try
        {
            var photo = Open(world);
            world.Run(0.5);
            photo.PhotoClick();
            photo.SaveClick();
            UntilSaved(world, photo);
            Assert.Equal([PhotoDialog.SaveFail], toasts);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(photo.IsFrozen);
            Assert.True(photo.photoBtn.ActiveSelf);
            Assert.Single(GameWorld.OnMenu<PhotoDialog>());
            // LastSaved is static, so a path left over from an earlier test would fail here as
            // well.
            Assert.Null(PhotoDialog.LastSaved);
            world.Run(0.5);
            Assert.Equal(PhotoDialog.PanelY, photo.bottom.LocalPosition.Y, 1);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Leaving_the_page_with_a_frozen_shot_does_not_leave_the_park_standing_still()
    {
        using var world = Park();
        using var pictures = new PicturesFolder();
        var photo = Open(world);
        // The shutter is tapped without waiting for the panel to finish its slide. Neither
        // SaveClick nor CloseClick follows, so leaving through Back alone has to set time running
        // again.
        photo.PhotoClick();
        ModMenu.Ins!.Back(true);
        world.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PhotoDialog.IsPhoto);
    }
}

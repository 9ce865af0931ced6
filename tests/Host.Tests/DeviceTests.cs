/*
 * Checks what a desktop host answers to getDeviceID and getDeviceInfo, with temporary folders for
 * its data. The id tests go through one helper that starts a host, asks once and disposes it, so
 * the data folder is what two calls have in common. Some tests first plant a damaged id file or
 * block the folder's path, others look at the file modes afterwards.
 */
using System.Text.Json;
using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class DeviceTests
{
    /// <summary>
    /// Two calls with the same folder stand for two starts of the game. The second argument
    /// replaces the temporary folder's own path, for a folder that does not exist yet or cannot be
    /// made.
    /// </summary>
    static string DeviceId(TempFolder data, string? folder = null)
    {
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder ?? data.Path });
        return (string)host.Call("getDeviceID")!;
    }

    [Fact]
    public void The_device_id_is_kept_across_hosts_on_the_same_data_folder()
    {
        using var data = new TempFolder();
        var first = DeviceId(data);
        var second = DeviceId(data);
        Assert.Equal(first, second);
        Assert.True(Guid.TryParse(first, out var g));
        Assert.NotEqual(Guid.Empty, g);
        // Guid.TryParse accepts surrounding white space, so parsing alone would not notice it.
        Assert.DoesNotContain(' ', first);
    }

    [Fact]
    public void Different_data_folders_get_different_ids()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        Assert.NotEqual(DeviceId(a), DeviceId(b));
    }

    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("not a guid")]
    [InlineData("")]
    public void A_kept_id_that_is_zero_or_damaged_is_replaced_for_good(string kept)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("host-device-id"), kept);
        var id = DeviceId(data);
        Assert.True(Guid.TryParse(id, out var g));
        // The all-zero row parses as a GUID, so only this check shows that it was replaced.
        Assert.NotEqual(Guid.Empty, g);
        // A second host must read the same id back, which shows the replacement was stored and not
        // made up for one run.
        Assert.Equal(id, DeviceId(data));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_id_file_and_a_folder_made_for_it_are_the_owners_only()
    {
        using var data = new TempFolder();
        // The folder is not created here, so its mode is the one the host gave it.
        var folder = data.File("new");
        DeviceId(data, folder);
        Assert.Equal(DataPaths.OwnerOnlyFolderMode, File.GetUnixFileMode(folder));
        Assert.Equal(DataPaths.OwnerOnlyFileMode, File.GetUnixFileMode(Path.Combine(folder, "host-device-id")));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_id_gives_empty_text()
    {
        using var data = new TempFolder();
        var blocked = data.File("blocked");
        // A file on the path makes creating the folder fail whatever rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new LogCapture();
        // Empty text makes the game fall back to the engine's own id.
        Assert.Equal("", DeviceId(data, blocked));
        Assert.True(log.Has(LogLevel.Warning, "cannot keep the device id"));
    }

    [Fact]
    public void Device_info_names_the_platform_and_nothing_personal()
    {
        using var data = new TempFolder();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path, ScreenSize = "540x960" });
        var text = (string)host.Call("getDeviceInfo")!;
        using var info = JsonDocument.Parse(text);
        var members = info.RootElement.EnumerateObject().ToArray();
        // The order is compared too, which is what lets the lines below pick members by index.
        Assert.Equal(["platform", "os", "model", "screen", "lang"], members.Select(m => m.Name));
        Assert.Equal("desktop", members[0].Value.GetString());
        Assert.Equal("PC", members[2].Value.GetString());
        Assert.Equal("540x960", members[3].Value.GetString());
        Assert.All(members, m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        // Names of up to three characters are passed over, as they can occur by chance: a user
        // called "pc" would match the model "PC".
        foreach (var personal in new[] { Environment.UserName, Environment.MachineName }.Where(p => p.Length > 3))
            Assert.DoesNotContain(personal, text, StringComparison.OrdinalIgnoreCase);
    }
}

/*
 * Checks how the software rasteriser gets its thread count: first the plain choice from a player's
 * setting and a core count, then the write of that choice into the process environment, read back
 * through native code.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Platform;

public class SoftwareGlTests
{
    /// <summary>
    /// The limit lies between 8 and 9 cores: 9 gives "8", while 8 gives null, which means nothing
    /// is to be set.
    /// </summary>
    [Theory]
    [InlineData(null, 15, "8")]
    [InlineData(null, 64, "8")]
    [InlineData(null, 9, "8")]
    [InlineData(null, 8, null)]
    [InlineData(null, 2, null)]
    [InlineData("3", 15, null)]
    [InlineData("", 15, null)]
    public void Rasteriser_threads_default_to_eight_on_more_cores_unless_the_player_set_them(string? playerSetting, int cores, string? expected) =>
        Assert.Equal(expected, SoftwareGl.DefaultThreads(playerSetting, cores));

    [SkippableFact]
    public void The_default_is_set_where_native_code_reads_it_and_never_over_a_value_there()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "set through libc on Linux only");
        var name = "ANIMALPARK_TEST_THREADS_" + Guid.NewGuid().ToString("N");
        Assert.True(SoftwareGl.Apply(name, 15));
        Assert.Equal("8", SoftwareGl.Native(name));
        // the managed copy of the environment never sees it: why the setter goes through libc
        Assert.Null(Environment.GetEnvironmentVariable(name));
        // A value is there now, so the second call leaves it and returns false.
        Assert.False(SoftwareGl.Apply(name, 15));
        Assert.Equal("8", SoftwareGl.Native(name));
        var few = name + "_FEW";
        Assert.False(SoftwareGl.Apply(few, 4));
        Assert.Null(SoftwareGl.Native(few));
    }
}

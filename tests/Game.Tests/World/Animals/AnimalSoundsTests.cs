/*
 * Checks that the kinds in AnimalKinds.All have a voice of 0.1 to 1.5 seconds whose peak is over
 * 0.3, that kinds 1001 and 1007 differ in their samples, and that id 999 gives null.
 */
using AnimalPark.Engine;

namespace Game.Tests.World.Animals;

public class AnimalSoundsTests
{
    [Fact]
    public void Every_kind_of_the_park_has_a_short_audible_voice_and_kinds_sharing_a_voice_still_sound_apart()
    {
        var clips = new Dictionary<int, AudioClip>();
        foreach (var kind in AnimalKinds.All)
        {
            var clip = AnimalSounds.Get(kind.Id);
            Assert.True(clip is not null, $"{kind.Name} ({kind.Id}) has no voice");
            Assert.InRange(clip.Length, 0.1f, 1.5f);
            Assert.True(Peak(clip) > 0.3f, $"{kind.Name}'s voice is too quiet to hear");
            clips[kind.Id] = clip;
        }
        // the rabbit and the squirrel both squeak, at their own pitch
        Assert.False(clips[1001].Data.SequenceEqual(clips[1007].Data));
        Assert.Null(AnimalSounds.Get(999));
    }

    static float Peak(AudioClip clip)
    {
        var peak = 0f;
        // Absolute values, so a deep trough counts as loud as a crest.
        foreach (var v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }
}

/*
 * Runs animals in a stepped world to check the countdown of their play time, the fill fraction
 * taken from it, and the removal of one animal through its record. Each test builds and unlocks
 * its own AnimalWorld, spawns into it, and then reads the outcome from the animal's AnimalInfoMono
 * and from the record both sides share. Time passes only through Step and Run.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Game.Tests.World.Animals;

public sealed class PlayCountdownTests
{
    /// <summary>
    /// playTime counts minutes: 2 gives a full length of 120 s, so 60 s left reads as a fill near
    /// 0.5.
    /// </summary>
    const string TwoMinutes = "{\"likability\":5,\"loveHeart\":1,\"playTime\":2,\"reducePower\":10}";

    [Fact]
    public void A_playing_animal_is_put_on_its_play_place_and_counts_down_to_a_waiting_reward()
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var place = new SceneObject("PlayPlace");
        place.Transform.Position = w.SpawnPosition(0, 0) + new Vector3(0, 0, 4);
        // The record's playPlaceIndex of 0 refers to this list, so the place must be in it before
        // the animal spawns.
        AnimalPlayController.animalPlayPos.Add(place.Transform);
        var own = AnimalWorld.Own(1, 0, 0);
        own.play_left_time = 120;
        own.playPlaceIndex = 0;
        own._playInfo_json_str = TwoMinutes;
        w.Spawner.SpawnAnimal(AnimalWorld.Row(0, 0), false, own);
        var mono = w.Spawner.AllAnimalsDict[1];
        w.Step();

        Assert.True(mono.isStartPlayTimeCountDown);
        var offset = mono.Transform.Position - place.Transform.Position;
        Assert.InRange(offset.X, -1.01f, 1.01f);
        Assert.InRange(offset.Z, -2.01f, 1.01f);
        // Equality with its own rounding means the sideways offset is a whole unit: -1, 0 or 1.
        Assert.Equal(MathF.Round(offset.X), offset.X, 2);

        w.Run(60);
        Assert.InRange(mono.CurLeftTimeFillAmout(), 0.49f, 0.52f);
        // 60 + 59.6 s leaves about 0.4 s of the 120; the next 0.6 s crosses the end, where the
        // record changes to -1, the mark of a waiting reward.
        w.Run(59.6);
        Assert.True(own.play_left_time > 0);
        w.Run(0.6);
        Assert.Equal(-1f, own.play_left_time);
        Assert.False(mono.isStartPlayTimeCountDown);
        Assert.Equal(0f, mono.CurLeftTimeFillAmout());
        // a tap now opens the board for the waiting reward
        mono.AI!.InteractWithPlayer(false);
        Assert.Contains(w.Game.Lines, l => l.text == "[InteractiveBoard] show 1");
    }

    [Fact]
    public void A_play_of_no_length_fills_nothing_instead_of_dividing_by_zero()
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var ai = w.Spawn(1, 0, 0);
        var mono = ai.InfoMono!;
        // Time left over a length of zero would give infinity as a fill, so 0 is expected instead.
        mono._OwnAnimalInfo!.play_left_time = 30;
        Assert.Equal(0f, mono.CurLeftTimeFillAmout());
    }

    [Fact]
    public void Deleting_a_record_removes_that_animal_only()
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var a = w.Spawn(1, 0, 0);
        var b = w.Spawn(2, 0, 0);
        w.Step();
        ModAnimals.Ins!.DeleteOneAnimal(b.InfoMono!._OwnAnimalInfo!);
        w.Step();
        Assert.True(a.IsAlive);
        Assert.False(b.IsAlive);
        // the dictionary keeps its entries for the scene's life
        Assert.Equal(2, w.Spawner.AllAnimalsDict.Count);
    }
}

using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.World.Interaction;

/// <summary>The first-play view of a park where no land has a play place yet.</summary>
public class PlayPlaceTipTests
{
    static InteractiveBoard FirstPlay(BoardWorld w)
    {
        w.Power = 100;
        var b = w.Open();
        b.OnPlayWithAnimalClick();
        w.Step();
        GameWorld.Shown<PlayTourTip>().OnLearnedClick();
        // the camera's glide to the overview, then the places are offered
        w.Run(4);
        Assert.Equal(InteractiveBoard.BackType.AnimalFirstPlay, b.CurBackType);
        return b;
    }

    static bool TipShown(InteractiveBoard b) => b.noPlayPlaceTip.Transform.Parent!.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(LanguageEnum.zh, "还没有游玩地点", "进化到4级")]
    [InlineData(LanguageEnum.zht, "還沒有遊玩地點", "進化到4級")]
    [InlineData(LanguageEnum.en, "No play places yet", "evolve level 4")]
    public void With_no_play_place_the_view_says_which_evolve_level_brings_the_first(LanguageEnum language, string start, string level)
    {
        using var w = new BoardWorld();
        var was = Loc.Language;
        try
        {
            Loc.Init(language);
            LString.Load_ScriptText();
            // the lands' middle strips, where the play places stand, come at evolve level 4 in the tables
            Assert.Equal(4, InteractiveBoard.FirstPlayPlaceLevel());
            var b = FirstPlay(w);

            Assert.True(TipShown(b), "nothing says why there is nothing to choose");
            Assert.StartsWith(start, b.noPlayPlaceTip.Content);
            Assert.Contains(level, b.noPlayPlaceTip.Content);
            Assert.Equal(LocalizedUtil.T(LString.PlayPlace_None_Tip, "4"), b.noPlayPlaceTip.Content);

            // back to the animal, the word goes with the view
            b.OnCloseBtnClick();
            w.Run(3);
            Assert.False(TipShown(b));
        }
        finally
        {
            Loc.Init(was);
        }
    }

    [Fact]
    public void With_a_play_place_offered_the_view_shows_its_button_and_no_word()
    {
        using var w = new BoardWorld();
        var place = new SceneObject("PlayPlace").AddComponent<AnimalPlayPos>();
        // a place on no land is offered as soon as it is listed
        AnimalPlayController.animalPlayPos.Add(place.Transform);
        try
        {
            var b = FirstPlay(w);
            Assert.Single(UIHUD.Ins!.animal_play_pos_list);
            Assert.False(TipShown(b));
        }
        finally
        {
            AnimalPlayController.animalPlayPos.Remove(place.Transform);
        }
    }

    [Fact]
    public void Opening_the_board_again_starts_without_the_word()
    {
        using var w = new BoardWorld();
        var b = FirstPlay(w);
        Assert.True(TipShown(b));
        b.OnCloseBtnClick();
        w.Run(3);
        b.OnCloseBtnClick();
        w.Step();
        b = w.Open();
        Assert.False(TipShown(b));
    }
}

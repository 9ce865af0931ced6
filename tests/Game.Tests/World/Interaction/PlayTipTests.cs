/*
 * Takes the board's stroke, feed and play modes through the life of their help tips: shown on the
 * first entry, closed by the tip's button, absent on the second entry and back on request. One
 * theory serves all three, with helpers that hide how the modes differ in entering, leaving and
 * tip type. The second entry depends on what the first one stored in Prefs, so both happen in the
 * same BoardWorld.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.World.Interaction;

public class PlayTipTests
{
    static void Enter(InteractiveBoard b, string mode)
    {
        switch (mode)
        {
            case "stroke": b.OnStrokeBtnClick(); break;
            case "feed": b.OnAnimalPlayBallBtnClick(); break;
            case "play": b.OnPlayWithAnimalClick(); break;
        }
    }

    /// <summary>
    /// Feed mode is left through its own dialog, the others through the board. Enter may be called
    /// again only once the board is back at BaseBack, which the run gives it time to reach.
    /// </summary>
    static void Leave(BoardWorld w, InteractiveBoard b, string mode)
    {
        if (mode == "feed") GameWorld.Shown<FeedDialog>().Back();
        else b.OnCloseBtnClick();
        w.Run(3);
        Assert.Equal(InteractiveBoard.BackType.BaseBack, b.CurBackType);
    }

    static List<Component> Tips() =>
        [.. GameWorld.OnMenu<PlayStrokeTip>(), .. GameWorld.OnMenu<PlayFeedTip>(), .. GameWorld.OnMenu<PlayTourTip>()];

    static Transform? QuestionMark(Component tip) => tip switch
    {
        PlayStrokeTip s => s._questionMark,
        PlayFeedTip f => f._questionMark,
        PlayTourTip t => t._questionMark,
        _ => throw new ArgumentException(tip.GetType().Name),
    };

    static void Learned(Component tip)
    {
        tip.SceneObject.GetComponentsInChildren<Button>().Single().OnClick.Invoke();
    }

    [Theory]
    [InlineData("stroke", typeof(PlayStrokeTip), "stroke_guide_pic_1", "stroke_guide_pic")]
    [InlineData("feed", typeof(PlayFeedTip), "ThrowBallBack", "ThrowBallBack")]
    [InlineData("play", typeof(PlayTourTip), "tour_guide_pic_", "stroke_guide_pic")]
    public void A_tip_opens_the_first_time_only_closes_on_learned_and_the_help_button_brings_it_back(
        string mode, Type tipType, string pref, string stored)
    {
        using var w = new BoardWorld();
        w.Power = 100;
        var b = w.Open();
        Enter(b, mode);
        w.Step();
        var tip = Assert.Single(Tips());
        Assert.IsType(tipType, tip);
        // Only the stroke tip holds the board's question button; for the other two the field must
        // be null.
        Assert.Equal(mode == "stroke" ? b.questionBtn.Transform : null, QuestionMark(tip));
        Assert.Equal(stored, Prefs.GetString(pref));
        // its own text and the "learned" button, over a dimming backdrop that takes every touch
        var keys = tip.SceneObject.GetComponentsInChildren<KitCaption>().Select(c => c.Key).ToList();
        Assert.Equal([tipType.Name + "_Content_Text", "PlayTip_Content_LearnedBtn_Text"], keys);
        // The tips are handled here as plain Component, so the field is looked up by name, and
        // GetField finds it only while it is public.
        var alphaBg = (SceneObject)tipType.GetField("alphaBg")!.GetValue(tip)!;
        Assert.True(alphaBg.GetComponent<Image>()!.RaycastTarget);
        Learned(tip);
        w.Step();
        Assert.Empty(Tips());
        Assert.Same(b, GameWorld.Shown<InteractiveBoard>());
        Assert.Equal(mode == "feed", GameWorld.OnMenu<FeedDialog>().Count == 1);

        Leave(w, b, mode);
        Enter(b, mode);
        w.Step();
        Assert.Empty(Tips());
        // the help button shows it on demand, whatever was stored
        b.OnQuestionBtnClick();
        w.Step();
        Assert.IsType(tipType, Assert.Single(Tips()));
        Learned(Tips().Single());
        w.Step();
        Assert.Empty(Tips());
    }
}

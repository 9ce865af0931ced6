/*
 * Taps the Feedback and MoreGame buttons on the board and compares the toasts that come out of
 * CommonTip.Shown. Both theories open a BoardWorld, add a list to that event, tap through the
 * shared Tap helper and step the world once before they look. The first uses the config as it
 * opens and expects one toast in the chosen language; the second fills the config in first and
 * expects none. The event is static, so the handler is removed in a finally block.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>Feedback and More Games, where this build has nothing to open, say so in a toast.</summary>
public class NotHereTests
{
    [Theory]
    [InlineData(LanguageEnum.en, "Feedback", "Feedback can't be sent from this version of the game.")]
    [InlineData(LanguageEnum.en, "MoreGame", "More games are not available in this version of the game.")]
    [InlineData(LanguageEnum.zh, "Feedback", "此版本的游戏暂时无法发送反馈")]
    [InlineData(LanguageEnum.zh, "MoreGame", "此版本的游戏暂不提供更多游戏")]
    [InlineData(LanguageEnum.zht, "Feedback", "此版本的遊戲暫時無法傳送意見")]
    [InlineData(LanguageEnum.zht, "MoreGame", "此版本的遊戲暫不提供更多遊戲")]
    public void A_tap_on_a_button_with_nothing_to_open_shows_a_toast_in_the_language_of_the_moment(LanguageEnum language, string button, string expected)
    {
        using var world = BoardWorld.Open();
        GameWorld.UseLanguage(language);
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        try
        {
            Tap(button);
            world.Step();
            // Comparing the whole list also catches a toast that shows twice.
            Assert.Equal([expected], toasts);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    static void Tap(string button)
    {
        if (button == "Feedback") BoardWorld.Board.FeedBackClick();
        else BoardWorld.Board.OnMoreGame();
    }

    [Theory]
    [InlineData("Feedback")]
    [InlineData("MoreGame")]
    public void Where_there_is_something_to_open_no_toast_shows(string button)
    {
        using var world = BoardWorld.Open();
        var config = global::Client.Ins!.Config;
        // Both settings are in place before the tap, whichever button the case uses.
        config.FeedbackURL = "http://127.0.0.1:9/feedback";
        config.SupportMoreGame = true;
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        try
        {
            Tap(button);
            world.Step();
            Assert.Empty(toasts);
            Assert.Empty(world.Engine.Log.Errors);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }
}

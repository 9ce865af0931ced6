/*
 * Reads the shipped text files of each language folder and checks that every key listed for the
 * board, the feed panel and the help tips has a text that isn't blank.
 */
using VeyPlugin.Data.Json;

namespace Game.Tests.World.Interaction;

public class InteractionTextTests
{
    /// <summary>
    /// A key added to the board or the panel is covered only once it is listed here.
    /// </summary>
    static readonly string[] Keys =
    [
        "PowerNotEnough", "GOODSBTN_CLICK", "GOODSBTN_GETGUANTOU", "GOODSBTN_NICETHROW", "LIKABILITY_UP_HEART_UP",
        "InteractiveBoard_BottomBar_throwBallBtn_Text", "InteractiveBoard_BottomBar_StrokeBtn_Text",
        "InteractiveBoard_BottomBar_PlayBtn_Text", "InteractiveBoard_BottomBar_ModifyNameBtn_Text",
        "FeedDialog_Content_guantou_Text", "FeedDialog_Content_guantou_Text_1", "FeedDialog_Content_guantou_Button_Text",
        "PlayStrokeTip_Content_Text", "PlayFeedTip_Content_Text", "PlayTourTip_Content_Text", "PlayTip_Content_LearnedBtn_Text",
    ];

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("")]
    public void Every_text_of_the_board_and_the_feed_panel_is_there(string folder)
    {
        var root = Path.Combine(AnimalPark.TestSupport.TestEngine.ShippedResources, folder);
        var texts = JObject.Parse(File.ReadAllText(Path.Combine(root, "ScriptText.json")))!;
        var prefab = JObject.Parse(File.ReadAllText(Path.Combine(root, "UIPrefabText.json")))!;
        // The two lookups are joined, so a key may stand in either file; it fails only when both
        // give nothing but white space.
        foreach (var key in Keys)
            Assert.False(string.IsNullOrWhiteSpace(texts[key].OptString("") + prefab[key].OptString("")), $"{folder}: no text for {key}");
    }
}

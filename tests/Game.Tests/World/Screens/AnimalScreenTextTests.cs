/*
 * Guards the texts of the owned-animal screens in each language folder. For a folder the test
 * merges two JSON tables into one object, then walks Keys and demands a non-blank text whose
 * numbered placeholders match the English ones. A key newly shown by these screens has to be added
 * to Keys, or it goes unchecked.
 */
using System.Text.RegularExpressions;
using VeyPlugin.Data.Json;

namespace Game.Tests.World.Screens;

public partial class AnimalScreenTextTests
{
    /// <summary>Every key the owned-animal screens and the tutorial panel show, captions and toasts alike.</summary>
    static readonly string[] Keys =
    [
        "OwnAnimalsDialog_Content_TitleBar_Text", "OwnAnimalsDialog_Content_ShowArea_OwnAnimalItem_CellHead_PlayingSet_playingText",
        "ReplacementChooseDialog_Content_TitleBar_Text", "ReplacementChooseDialog_Content_ConfirmBtn_Text",
        "ReplacementChooseDialog_Content_ReplacementBtn_Text", "ReplacementChooseNextDialog_Content_TitleBar_Text",
        "ReplacementDialog_Content_Title_titleText", "ReplacementDialog_Content_Tip_Text", "ReplacementDialog_Content_GiveUpBtn_Text",
        "ReplacementDialog_Content_ConfirmBtn_Text", "ModifyNameDialog_Content_Title_Text", "ModifyNameDialog_Content_InputField_Placeholder",
        "ModifyNameDialog_Content_Bg_Bg1_tip_message_", "ModifyNameDialog_Content_ConfirmBtn_Text",
        "ModifyNamePlayModeDialog_Content_InputField_Placeholder", "ModifyNamePlayModeDialog_Content_ConfirmBtn_Text",
        "ChangeNameDialog_Bg_ConfirmBtn_Text", "TutorialPanel_GuideTip_Up_Text", "TutorialPanel_GuideTip_Text",
        "hdjs_1", "WatchAd_NoVideo", "MODIFYNAMEPLAYMODEDIALOG_ONUISHOW", "REPLACEMENTCHOOSEDIALOG_ONCONFIRMBTNCLICK",
        "REPLACEMENTDIALOG_BUYCLICK", "UI_ANIMALITEM_BUYCLICK_1", "baohanweiguizifu", "mingziguochang",
    ];

    /// <summary>
    /// Script and prefab texts end up in one object, so a key is found whichever table holds it.
    /// </summary>
    static JObject Texts(string folder)
    {
        JObject Read(string table) =>
            JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", folder, table + ".json")))!;
        var texts = Read("ScriptText");
        texts.Merge(Read("UIPrefabText"));
        return texts;
    }

    /// <summary>
    /// Matches plain numbered slots such as {0} or {12}; a slot with a format inside, such as
    /// {0:N0}, is not seen.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Theory]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("en")]
    [InlineData("")]
    public void Every_text_of_the_animal_screens_is_there_with_the_placeholders_of_English(string folder)
    {
        var texts = Texts(folder);
        var english = Texts("en");
        foreach (var key in Keys)
        {
            // The empty default lets a missing key fail at the next line, with a message that
            // names the folder and the key.
            var text = texts[key].OptString("");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{folder}: no text for {key}");
            // Sorting lets a translation reorder its slots: {1} {0} equals {0} {1}. Repeats still
            // count, so {0} {0} differs from {0}.
            Assert.Equal(Placeholder().Matches(english[key].AsString()).Select(m => m.Value).Order(),
                Placeholder().Matches(text).Select(m => m.Value).Order());
        }
        // The rename line names the animal.
        Assert.Contains("{0}", texts["MODIFYNAMEPLAYMODEDIALOG_ONUISHOW"].AsString());
    }
}

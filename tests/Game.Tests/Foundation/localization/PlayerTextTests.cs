/*
 * Checks the wording a player sees, in a full GameWorld and not in isolated tables. Each test
 * builds a world or an account screen, selects a language with GameWorld.UseLanguage, and then
 * compares text from the tables, the shop's discount tag, the account page or an animal's name.
 * The last test also saves and restarts the world, to show which names are tied to the language
 * and which belong to the player.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Foundation.Localization;

/// <summary>Texts a player reads come from the tables of the chosen language and say what happened.</summary>
public class PlayerTextTests
{
    /// <summary>
    /// Each row holds the exact text expected after formatting, so rewording a table entry means
    /// changing its row too. Rows with an empty argument array take the path that skips formatting.
    /// </summary>
    public static TheoryData<LanguageEnum, string, string[], string> CorrectedTexts => new()
    {
        // language, key, arguments, text
        { LanguageEnum.en, "Likability_Gain", ["5"], "Likability +5" },
        { LanguageEnum.zh, "Likability_Gain", ["5"], "好感度+5" },
        { LanguageEnum.zht, "Likability_Gain", ["5"], "好感度+5" },
        { LanguageEnum.en, "hdjs_1", [], "Opens once the third land is unlocked." },
        { LanguageEnum.zht, "hdjs_1", [], "解鎖第三塊土地後開放" },
        { LanguageEnum.en, "bdh_fis_jht", [], "This Golden Urchin glows like treasure. A very rare find!" },
        { LanguageEnum.en, "bdh_fruit_bxg1", [], "This Golden Passion Fruit glows like treasure. A very rare find!" },
        { LanguageEnum.en, "GetCoins", ["38.96a"], "You got 38.96a coins!" },
        { LanguageEnum.en, "TovanPass_LoginTip", [], "This game is for players aged 6 and over. Please keep your play time in check." },
        { LanguageEnum.zh, "TovanPass_LoginTip", [], "本游戏适合年满6周岁以上的用户使用，请合理控制游戏时间" },
        { LanguageEnum.zht, "TovanPass_LoginTip", [], "本遊戲適合年滿6周歲以上的用戶使用，請合理控制遊戲時間" },
    };

    [Theory]
    [MemberData(nameof(CorrectedTexts))]
    public void A_corrected_text_reads_as_it_should(LanguageEnum language, string key, string[] args, string text)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(language);
        Assert.Equal(text, LocalizedUtil.T(key, args.Cast<object?>().ToArray()));
    }

    [Fact]
    public void No_golden_description_repeats_the_word()
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(LanguageEnum.en);
        // Scans the whole loaded English dictionary, not just known golden items, and ignores
        // case.
        Assert.DoesNotContain(LocalizedDict.Ins.Dict, kv => kv.Value.Contains("golden Golden", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The rate of a product is the share of the full price paid: 75 is a quarter off.</summary>
    [Theory]
    [InlineData(LanguageEnum.en, 75, "25% off")]
    [InlineData(LanguageEnum.en, 70, "30% off")]
    [InlineData(LanguageEnum.zh, 75, "省25%")]
    [InlineData(LanguageEnum.zht, 50, "省50%")]
    [InlineData(LanguageEnum.en, 100, "0% off")]
    public void A_discount_tag_names_what_is_taken_off(LanguageEnum language, int rate, string tag)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(language);
        // The tag shows 100 minus the rate: 75 gives 25 and 70 gives 30. A rate of 100 still
        // produces a tag, reading 0% off.
        Assert.Equal(tag, ShopDialog.OffText(rate));
    }

    /// <summary>The account page's age notice is in the page's language (it showed in Chinese on the English page).</summary>
    [Theory]
    [InlineData(LanguageEnum.en, "This game is for players aged 6 and over. Please keep your play time in check.")]
    [InlineData(LanguageEnum.zht, "本遊戲適合年滿6周歲以上的用戶使用，請合理控制遊戲時間")]
    public void The_account_notice_follows_the_language(LanguageEnum language, string notice)
    {
        using var s = new ClientTests.AccountScreen();
        // Language and TVMode are both set before Open, so the page already has them when it fills
        // in its notice.
        GameWorld.UseLanguage(language);
        ClientTests.AccountScreen.Config.TVMode = true;
        var ui = s.Open();
        Assert.True(ui.txtTip.SceneObject.ActiveSelf);
        Assert.Equal(notice, ui.txtTip.Content);
    }

    /// <summary>An animal nobody named carries its kind's name in the language the game speaks now.</summary>
    [Theory]
    [InlineData(LanguageEnum.en, LanguageEnum.zh)]
    [InlineData(LanguageEnum.zh, LanguageEnum.en)]
    [InlineData(LanguageEnum.en, LanguageEnum.zht)]
    public void Default_animal_names_follow_the_language_and_given_names_stay(LanguageEnum bought, LanguageEnum now)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(bought);
        // Coins and an unlocked first land come before the purchases, which must both return
        // CanDo.
        GameData.Ins!.ChangeCoin(100_000);
        LandMod.Ins!.LandInfos[0].Unlock();
        var kind = LandMod.Ins.animalData[0][0];
        // Two animals of one kind are bought: the first keeps its default name and the second is
        // renamed below, so one save holds both cases.
        Assert.Equal(OperateState.CanDo, kind.Buy(false, null));
        Assert.Equal(OperateState.CanDo, kind.Buy(false, null));
        var animals = ModAnimals.Ins!.own_animals;
        Assert.Equal(kind.Name, animals[0].animal_name);
        var boughtName = kind.Name;
        animals[1].animal_name = "Momo";
        // Saved explicitly, because the restarted world gets its animals back from the save.
        ModManager.Ins!.SaveNow();

        // The new language is set in beforeModules, so it is already active when the modules start
        // and the animals are loaded.
        world.Restart(beforeModules: _ => GameWorld.UseLanguage(now));

        // Fetched again because the restart puts new module instances in place; the earlier list
        // belongs to the old world.
        animals = ModAnimals.Ins!.own_animals;
        var id = kind.Data.AnimalID;
        Assert.Equal(AnimalInfo.GetName(id), animals[0].animal_name);
        // Guards the check above: if the kind had the same name in both languages, that check
        // would pass even with a stale name.
        Assert.NotEqual(boughtName, animals[0].animal_name);
        Assert.Equal("Momo", animals[1].animal_name);
    }
}

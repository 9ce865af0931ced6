using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>
/// The screens whose texts were reworked, drawn for real under Xvfb in each language: the main board with its
/// task strip, the account page with its notice, the naming dialog refusing an emoji, the settings with the
/// number help. No character goes without a glyph while they draw.
/// </summary>
[Collection("Window")]
public class TextScreensWindowTests(WindowFixture window)
{
    static readonly string[] Steps = ["board", "account", "naming", "settings"];

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void The_reworked_screens_draw_every_character_in_the_face_of_their_language(LanguageEnum language)
    {
        window.Require();
        var (shots, lines) = window.Thread.Run(() => Draw(language));
        Assert.Equal(Steps, shots.Keys);
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            var card = png.Count(p => KitColors.Distance(p, ScreenKit.Card) < 12, 2);
            Assert.True(card > 1000, $"{step}: only {card} card pixels");
        }
        // only the emoji typed into the naming field (which refuses it) has no glyph
        Assert.DoesNotContain(lines, l => l.Contains("no glyph", StringComparison.Ordinal) && !l.Contains("U+1F43C", StringComparison.Ordinal));
    }

    (Dictionary<string, string>, List<string>) Draw(LanguageEnum language)
    {
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new Dictionary<string, string>();
        try
        {
            using var world = new GameWorld();
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            GameData.Ins!.ChangeCoin(1_234_567_890);
            GameData.Ins.ChangeLove(45_600);
            World.Map.ParkWorld.Open(world, (0, 3, 1), (1, 1, 1));
            MainBoard.Show();
            world.Frames(40);
            shots["board"] = world.Shoot($"{language}-board");

            global::Client.Ins!.Config.TVMode = true;
            TovanPassLogin.UserAgree = true;
            TovanPassUI.Show("app-7", _ => { }, false);
            world.Frames(20);
            shots["account"] = world.Shoot($"{language}-account");
            ModMenu.Ins!.Back(true);
            world.Frames(10);

            var kind = LandMod.Ins!.LandInfos.Values.SelectMany(l => l.AnimalInfos).First(a => a.Data.AnimalID == 1001);
            var own = ModAnimals.Ins!.GenOwnAnimalInfo(kind);
            ModAnimals.Ins.AddOwnAnimalList(own);
            ModifyNameDialog.Show(kind, false, own, 0);
            world.Frames(30);
            var naming = GameWorld.Shown<ModifyNameDialog>();
            naming._InputField.Content = "Mo🐼";
            naming.OnConfirmBtnClick();
            world.Frames(10);
            shots["naming"] = world.Shoot($"{language}-naming");
            Assert.Same(naming, GameWorld.Shown<ModifyNameDialog>());
            ModMenu.Ins.Back(true);
            world.Frames(10);

            BoardWorld.Board.ShowSettingDialog();
            world.Frames(20);
            shots["settings"] = world.Shoot($"{language}-settings");
            return (shots, world.Lines.Select(l => l.text).ToList());
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}

/*
 * Draws nine screens in a real window for each language and checks the pictures by counting pixels
 * near the kit's colours. Draw runs on the fixture's window thread, builds one park, walks through
 * the dialogs and the tutorial, and returns a path for each step. The test then loads those
 * pictures and compares them with the colours of the card, the heart and the finger. The counts
 * are lower limits, so they catch a blank or half-drawn screen but not a misplaced element.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.World.Screens;

/// <summary>The owned-animal screens and the tutorial panel drawn for real under Xvfb, in Simplified Chinese and English.</summary>
[Collection("Window")]
public class OwnedAnimalWindowTests(WindowFixture window)
{
    /// <summary>
    /// The order matters: it is compared with the keys of the shots in the order Draw takes them,
    /// so a new shot goes in at the same place in both.
    /// </summary>
    static readonly string[] Steps = ["list", "replace-1", "replace-2", "replace-3", "naming", "rename", "tutorial-finger", "tutorial-list", "tutorial-tips"];

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_list_the_replacement_chain_the_naming_dialogs_and_the_tutorial_draw_as_one_kit(LanguageEnum language)
    {
        window.Require();
        // The window work stays on the fixture's thread, and only file paths come back to the
        // test.
        var shots = window.Thread.Run(() => Draw(language));
        Assert.Equal(Steps, shots.Keys);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (hr, hg, hb, _) = ScreenKit.Heart.ToBytes();
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            int card = 0, heart = 0, skin = 0;
            var colours = new HashSet<int>();
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The distance is the sum of the three channel differences. As every second
                    // pixel is read in both directions, 4000 hits stand for about 16000 pixels of
                    // the picture.
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 12) card++;
                    if (Math.Abs(r - hr) + Math.Abs(g - hg) + Math.Abs(b - hb) < 40) heart++;
                    // The finger's colour is written out here, so a new finger picture needs a new
                    // value. A pixel of FF E0 C8 is 3 away and counts.
                    if (Math.Abs(r - 0xFF) + Math.Abs(g - 0xE3) + Math.Abs(b - 0xC8) < 12) skin++;
                    colours.Add(png.Rgb(x, y) >> 4 & 0x0F0F0F);
                }
            // Every screen sits on the kit's cream card, with pictures and text on it; the tutorial shows its finger.
            if (step != "tutorial-finger") Assert.True(card > 4000, $"{step}: only {card} card pixels");
            if (step.StartsWith("tutorial", StringComparison.Ordinal)) Assert.True(skin > 300, $"{step}: {skin} finger pixels");
            Assert.True(colours.Count > 30, $"{step}: only {colours.Count} colours");
            if (step is "list" or "replace-1" or "replace-3" or "tutorial-tips") Assert.True(heart > 40, $"{step}: {heart} heart pixels");
        }
    }

    Dictionary<string, string> Draw(LanguageEnum language)
    {
        // Has to be set before the world is created, so that the world draws in the fixture's
        // window instead of opening its own. The world is disposed at the end of the try block,
        // before the finally clears this static hook.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new Dictionary<string, string>();
        try
        {
            using var world = new GameWorld();
            void Frames(int n) => world.Frames(n);
            // The file name carries the language so that the two runs stay apart; the key does
            // not, as it has to match Steps.
            void Shoot(string name) => shots[name] = world.Shoot($"{language}-{name}");
            var menu = ModMenu.Ins!;
            void CloseAll()
            {
                while (menu.Pages.Count > 0) menu.Back(true);
            }

            GameData.IsGuideDone = true;
            GameData.Ins!.ChangeCoin(1_000_000_000);
            for (var id = 0; id < 3; id++)
                if (!LandMod.Ins!.LandInfos[id].IsUnlock) LandMod.Ins.LandInfos[id].Unlock();
            CloseAll();
            // The language is switched before the first dialog opens, so that every shot is drawn
            // with its texts.
            GameWorld.UseLanguage(language);
            var en = language == LanguageEnum.en;
            var animals = ModAnimals.Ins!;
            OwnAnimalInfo Own(int land, int kind, string name, float likability, float playLeft = 0)
            {
                var info = LandMod.Ins!.LandInfos[land].AnimalInfos[kind];
                var own = animals.GenOwnAnimalInfo(info);
                own.animal_name = name;
                own.likability = likability;
                own.play_left_time = playLeft;
                animals.AddOwnAnimalList(own);
                info.Amount += 1;
                return own;
            }
            // Likability runs from 0 to 700 and one animal is playing, so the list shows empty and
            // filled hearts and a playing mark. Three animals share the first kind, which gives
            // the first replacement list a second row to tap.
            var lulu = Own(0, 0, en ? "Lulu" : "团团", 80);
            Own(0, 0, en ? "Bobo" : "圆圆", 20, playLeft: 90);
            Own(0, 0, en ? "Mimi" : "咪咪", 400);
            var kiki = Own(1, 0, en ? "Kiki" : "琪琪", 160);
            Own(2, 0, en ? "Nono" : "诺诺", 0);
            Own(1, 1, en ? "Pip" : "皮皮", 700);
            Frames(2);

            OwnAnimalsDialog.Show();
            Frames(20);
            Shoot("list");
            CloseAll();

            ReplacementChooseDialog.Show(lulu.animal_id);
            Frames(5);
            var first = GameWorld.Shown<ReplacementChooseDialog>();
            first._Scroller.GetHolder(1)!.Root.SceneObject.GetComponent<OwnAnimalChooseItem>()!.OnClick();
            Frames(10);
            Shoot("replace-1");
            first.OnConfirmBtnClick();
            Frames(5);
            var next = GameWorld.Shown<ReplacementChooseNextDialog>();
            next._Scroller.GetHolder(0)!.Root.SceneObject.GetComponent<OwnAnimalChooseItem>()!.OnClick();
            Frames(10);
            Shoot("replace-2");
            next.OnReplacementBtnClick();
            Frames(10);
            Shoot("replace-3");
            CloseAll();

            ModifyNameDialog.Show(LandMod.Ins!.LandInfos[1].AnimalInfos[0], false, kiki, 0);
            // Thirty frames let the panel finish sliding in before the shot.
            Frames(30);
            GameWorld.Shown<ModifyNameDialog>()._InputField.Content = en ? "Kiki" : "琪琪";
            Frames(2);
            Shoot("naming");
            CloseAll();

            ModifyNamePlayModeDialog.Show(lulu);
            Frames(30);
            Shoot("rename");
            CloseAll();

            TutorialPanel.Show();
            Frames(40);
            Shoot("tutorial-finger");
            var panel = TutorialPanel.Ins!;
            // Each press of the finger button moves the tutorial on by one stage, so the shots
            // have to follow in this order.
            panel.fingerTriggerBtn.Press();
            Frames(20);
            Shoot("tutorial-list");
            panel.fingerTriggerBtn.Press();
            // The tips need a longer wait: 270 frames, or four and a half seconds at sixty frames
            // a second.
            Frames(60 * 4 + 30);
            Shoot("tutorial-tips");
            return shots;
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}

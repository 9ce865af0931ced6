/*
 * Checks three small board widgets on a headless game: a row of tabs that excludes its neighbours,
 * a background that dims while covered, and a number that floats up and removes itself. Each test
 * opens its own GameWorld, builds the scene objects by hand, sets the component's public fields
 * and then calls its methods directly. Time passes only through Step and Run, so checks made right
 * after a call see its immediate effect.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

public class SmallWidgetTests
{
    [Fact]
    public void One_toggle_tab_of_a_row_is_active_with_its_contents_and_tells_its_listeners()
    {
        using var world = new GameWorld();
        var row = UIObject.Create("Row");
        var heard = new List<(bool, string)>();
        var tabs = new List<TabBtn>();
        var pages = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var o = UIObject.Create("Tab" + i, row.Transform);
            o.AddComponent<Toggle>();
            var on = UIObject.Create("On", o.Transform);
            var off = UIObject.Create("Off", o.Transform);
            var page = UIObject.Create("Page" + i);
            pages.Add(page);
            var tab = o.AddComponent<TabBtn>();
            tab.activeNode = on;
            tab.disactiveNode = off;
            tab.contents = [page];
            tab.customArg = "t" + i;
            tab.onActiveChange.AddListener((a, arg) => heard.Add((a, arg)));
            tabs.Add(tab);
        }
        // The frame has to pass before the first HandleData, so that the tabs' start-up is done
        // and the states checked below come from the calls alone.
        world.Step();
        tabs[1].HandleData(true);
        Assert.Equal([false, true, false], tabs.Select(t => t.isActived));
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));
        Assert.True(tabs[1].activeNode!.ActiveSelf);
        Assert.False(tabs[0].activeNode!.ActiveSelf);
        Assert.True(tabs[0].disactiveNode!.ActiveSelf);
        Assert.Contains((true, "t1"), heard);
        Assert.Contains((false, "t0"), heard);

        // Through the toggle, as a tap does; an already active tab is left alone.
        heard.Clear();
        tabs[2].SetActive(true);
        Assert.Equal([false, false, true], pages.Select(p => p.ActiveSelf));
        // Tab 2 is already active from the line above. The list was cleared before that, so a
        // second (true, "t2") entry would show that the repeated call was announced again.
        tabs[2].OnToggleOn(true);
        Assert.Single(heard, h => h == (true, "t2"));
        tabs[0].SetActive(false);
        Assert.False(tabs[0].isActived);
    }

    [Fact]
    public void Covering_the_board_dims_its_background_and_hides_its_decorations_until_it_comes_back()
    {
        using var world = new GameWorld();
        var o = UIObject.Create("BG");
        var bg = o.AddComponent<MainBGManager>();
        bg.flower = UIObject.Create("Flower", o.Transform).AddComponent<Image>();
        bg.word = UIObject.Create("Word", o.Transform).AddComponent<Image>();
        var deco = UIObject.Create("Deco", o.Transform);
        // The null entry stands for an unfilled slot: covering and resuming must both skip it and
        // still switch the real decoration.
        bg.hide = [deco, null];
        bg.onMainBoardCover();
        Assert.Equal(0.58f, bg.flower.Color.A, 3);
        Assert.Equal(0.58f, bg.word.Color.A, 3);
        Assert.False(deco.ActiveSelf);
        bg.onMainBoardResume();
        Assert.Equal(Color.White, bg.flower.Color);
        Assert.True(deco.ActiveSelf);
    }

    [Fact]
    public void A_jumping_number_shows_the_amount_and_is_gone_after_its_rise()
    {
        using var world = new GameWorld();
        var target = new SceneObject("Animal");
        var o = UIObject.Create("Jump");
        var text = o.AddComponent<Text>();
        var jump = o.AddComponent<JumpText>();
        jump.Jump(target.Transform, 1500);
        // 1500 is shown in thousands with a letter and two decimals: 1500 / 1000 gives "1.50a".
        Assert.Equal("1.50a", text.Content);
        world.Run(0.3);
        // At 0.3 seconds the text is part-way through its fade; at 0.7 in total the whole object
        // is destroyed, not merely hidden.
        Assert.True(o.IsAlive);
        Assert.InRange(text.Color.A, 0.2f, 0.99f);
        world.Run(0.4);
        Assert.False(o.IsAlive);
    }
}

/*
 * Drives the sliding tab panel (land, animal and production pages) on a real board opened by
 * BoardWorld. Row and cell templates are registered in the callback that Open takes as before, so
 * they are in place when a page first builds its list; the counting classes here then record what
 * the panel asks of them. Opening a tab changes state at once, while the slide and the button's
 * wide look need Run to pass time. Many checks therefore come in pairs, one straight after the
 * call and one after the animation. The reported button presses are read back through
 * BoardWorld.Buttons.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyUI;

namespace Game.Tests.Shell;

/// <summary>A land row for the panel's lists: counts what the panel asks of it.</summary>
public sealed class CountingRow : ILandItem
{
    /// <summary>
    /// Holds the last land handed over, which lets a test read the order of the rows from their
    /// IDs.
    /// </summary>
    [NotCloned] public LandInfo? Info;
    /// <summary>
    /// Stays at 0 for a row that was only created and filled; it goes up when the panel reopens
    /// over existing rows.
    /// </summary>
    [NotCloned] public int Refreshed;

    public override void SetInfo(LandInfo info) => Info = info;

    public override void RefreshInfo() => Refreshed++;
}

public class TabPanelTests
{
    /// <summary>
    /// Puts the same simple row under both land paths. The factory builds a new object on each
    /// call, so rows never share a component. It must run before the panel makes its rows, which is
    /// why it is called from the before callback.
    /// </summary>
    static void RegisterRows()
    {
        foreach (var path in new[] { TabContent.LandItemPath, TabContent.AnimalLandItemPath })
            Resources.RegisterTemplate(path, () =>
            {
                var row = UIObject.Create("Row");
                row.Rect().SizeDelta = new System.Numerics.Vector2(900, 200);
                row.AddComponent<CountingRow>();
                return row;
            });
    }

    /// <summary>
    /// Keeps the warning texts only, so a test can ask for a warning and separately require that no
    /// error was logged.
    /// </summary>
    static List<string> Warnings(GameWorld world) => world.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToList();

    [Fact]
    public void The_panel_starts_closed_below_the_screen_with_the_tab_buttons_shown()
    {
        using var world = BoardWorld.Open();
        var tabs = BoardWorld.Tabs;
        Assert.False(tabs.SceneObject.ActiveSelf);
        Assert.True(tabs.tabBtnObj.ActiveSelf);
        Assert.False(TabContent.IsOpen);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(TabType.Land, "更多按钮")]
    [InlineData(TabType.Animal, "动物按钮")]
    [InlineData(TabType.Produce, "生产按钮")]
    public void Each_tab_button_opens_its_page_and_reports_it(TabType type, string stat)
    {
        using var world = BoardWorld.Open();
        var tabs = BoardWorld.Tabs;
        Open(tabs, type);
        Assert.True(TabContent.IsOpen);
        Assert.True(tabs.SceneObject.ActiveSelf);
        Assert.False(tabs.tabBtnObj.ActiveSelf);
        Assert.Equal(type == TabType.Land, tabs.landObj.ActiveSelf);
        Assert.Equal(type == TabType.Animal, tabs.animalObj.ActiveSelf);
        Assert.Equal(type == TabType.Produce, tabs.produceObj.ActiveSelf);
        // Read before any frame has passed, so this is still the closed position; the slide must
        // lift the panel by more than 1000 from here within 0.4 seconds.
        var closedY = tabs.Transform.LocalPosition.Y;
        world.Run(0.4);
        Assert.True(tabs.Transform.LocalPosition.Y > closedY + 1000, "the panel did not slide up");
        // The bar's entrance ends with the chosen button's wide look.
        world.Run(0.8);
        var chosen = Item(tabs.tabBottom, type);
        Assert.True(chosen.text.ActiveSelf);
        // Compares the chosen button with one that is not chosen: land serves as the yardstick
        // when production is open, production in the other two cases. The widths must differ by
        // ChosenExtraWidth, to one decimal place.
        Assert.Equal(((RectTransform)Item(tabs.tabBottom, TabType.Produce == type ? TabType.Land : TabType.Produce).Transform).SizeDelta.X + TabBottomItem.ChosenExtraWidth,
            ((RectTransform)chosen.Transform).SizeDelta.X, 1);
        Assert.Equal([stat], BoardWorld.Buttons(world));

        // Closing flips IsOpen and brings the tab buttons back immediately, but the panel object
        // stays active until its 0.3 second slide ends. The 0.4 second run covers that slide.
        TabContent.CloseTab(0.3f);
        Assert.False(TabContent.IsOpen);
        Assert.True(tabs.tabBtnObj.ActiveSelf);
        world.Run(0.4);
        Assert.False(tabs.SceneObject.ActiveSelf);
        Assert.False(chosen.text.ActiveSelf);
        Assert.Equal(TabContent.ClosedY, tabs.Transform.LocalPosition.Y, 1);
    }

    /// <summary>
    /// Opens a page through the same handler its board button uses, so the stat and the guide rules
    /// take part too.
    /// </summary>
    static void Open(TabContent tabs, TabType type)
    {
        switch (type)
        {
            case TabType.Land: tabs.LandMoreClick(true); break;
            case TabType.Animal: tabs.AnimalClick(true); break;
            default: tabs.ProduceClick(true); break;
        }
    }

    static TabBottomItem Item(TabBottom bar, TabType type) => type switch
    {
        TabType.Land => bar.land,
        TabType.Animal => bar.animal,
        _ => bar.produce,
    };

    [Fact]
    public void Without_row_templates_a_tab_is_noted_and_stays_empty()
    {
        // The rows' own templates are taken away: a build without them.
        using var world = BoardWorld.Open(before: _ =>
        {
            // A plain object under each path replaces the template with something that cannot be
            // turned into a row.
            foreach (var path in new[] { TabContent.LandItemPath, TabContent.ProduceItemPath }) Resources.Register(path, new object());
        });
        var tabs = BoardWorld.Tabs;
        tabs.LandMoreClick(true);
        tabs.ProduceClick(false);
        world.Step();
        Assert.Contains(Warnings(world), w => w.Contains(TabContent.LandItemPath, StringComparison.Ordinal));
        Assert.Contains(Warnings(world), w => w.Contains(TabContent.ProduceItemPath, StringComparison.Ordinal));
        // The two pages stay empty in different ways: the land list is never created, while the
        // production scroll exists and counts 0 items.
        Assert.Null(tabs.LandItems);
        Assert.Equal(0, tabs.produceScroll.ItemsCount);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Rows_are_made_once_in_table_order_and_refreshed_and_scrolled_to_the_top_later()
    {
        using var world = BoardWorld.Open(before: _ => RegisterRows());
        var tabs = BoardWorld.Tabs;
        tabs.LandMoreClick(true);
        world.Step();
        var rows = tabs.LandItems!.Cast<CountingRow>().ToList();
        Assert.Equal(LandMod.Ins!.LandInfos.Count, rows.Count);
        // Land IDs start at 0 and follow the table, so four rows would have to read 0, 1, 2, 3
        // from top to bottom.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.Info!.ID));
        // New rows get their data through SetInfo alone; RefreshInfo is kept for later openings.
        Assert.All(rows, r => Assert.Equal(0, r.Refreshed));
        // The object the rows are copied from must be hidden, or it would appear as an extra row.
        Assert.False(tabs.landTemplate!.SceneObject.ActiveSelf);

        var content = tabs.landScroll.Content!;
        // Moves the content by 300 as if the player had scrolled, so the return to 0 on reopening
        // can be seen.
        content.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        TabContent.CloseTab(0);
        world.Step();
        tabs.LandMoreClick(true);
        // No frame passes between the click and these checks: reopening must reuse the rows,
        // refresh each one once and reset the scroll within the call itself.
        Assert.Same(rows[0], tabs.LandItems![0]);
        Assert.All(rows, r => Assert.Equal(1, r.Refreshed));
        Assert.Equal(0, content.LocalPosition.Y, 3);

        // The animal tab keeps rows of its own, with the rare animals under them.
        tabs.SwitchTabClick(TabType.Animal);
        world.Step();
        Assert.True(tabs.animalObj.ActiveSelf);
        Assert.Equal(rows.Count, tabs.AnimalLandItems!.Count);
        Assert.NotNull(tabs._AnimalContentAdd!.Block);
        // Being the last sibling is what puts the rare animals below the rows: among 8 children
        // its index must be 7. Rows added after it would break this.
        Assert.Equal(tabs._AnimalContentAdd.Transform.Parent!.ChildCount - 1, tabs._AnimalContentAdd.Transform.GetSiblingIndex());
        // Each opening and each switch reports its button once, and closing reports nothing.
        Assert.Equal(["更多按钮", "更多按钮", "动物按钮"], BoardWorld.Buttons(world));
    }

    [Theory]
    // step the guide is at => the land button opens the land tab
    [InlineData(GuideStep.BuyAnimal, false)]
    [InlineData(GuideStep.UpLand, false)]
    [InlineData(GuideStep.EvolveLand, true)]
    [InlineData(GuideStep.EvolveLand2, true)]
    public void During_the_guide_the_land_button_works_only_at_the_evolve_steps(GuideStep step, bool opens)
    {
        using var world = BoardWorld.Open(guideDone: false);
        // The step is set before the click because the click handler decides by the current step
        // whether to open.
        GuideMod.Ins!.CurrentGuide = step;
        var tabs = BoardWorld.Tabs;
        tabs.LandMoreClick(true);
        world.Step();
        Assert.Equal(opens, TabContent.IsOpen);
        Assert.Equal(opens, tabs.SceneObject.ActiveSelf);
        // A refused click must leave no stat behind, as if the button had not been pressed.
        Assert.Equal(opens ? ["更多按钮"] : [], BoardWorld.Buttons(world));
    }

    [Fact]
    public void During_the_guide_the_bottom_bar_does_not_switch_tabs()
    {
        using var world = BoardWorld.Open(guideDone: false);
        var tabs = BoardWorld.Tabs;
        tabs.AnimalClick(true);
        world.Run(1);
        // The board button opened the animal page even though the guide is running; only this
        // switch inside the panel is ignored, and it is not reported either.
        tabs.SwitchTabClick(TabType.Produce);
        Assert.True(tabs.animalObj.ActiveSelf);
        Assert.False(tabs.produceObj.ActiveSelf);
        Assert.Equal(["动物按钮"], BoardWorld.Buttons(world));
    }

    [Fact]
    public void Evolving_a_land_closes_the_open_panel_within_a_fifth_of_a_second()
    {
        using var world = BoardWorld.Open();
        var tabs = BoardWorld.Tabs;
        tabs.AnimalClick(true);
        world.Run(0.5);
        // The event is raised directly, without evolving a land. IsOpen drops at once, and the 0.3
        // second run leaves room for the short slide to finish.
        EventManage.guanbizhucaidan.Trigger();
        Assert.False(TabContent.IsOpen);
        world.Run(0.3);
        Assert.False(tabs.SceneObject.ActiveSelf);
        // A closed panel no longer listens.
        tabs.AnimalClick(true);
        // A closing time of 0 skips the slide. Triggering the event afterwards must reach no
        // handler of the closed panel; an error in the log would give one away.
        TabContent.CloseTab(0);
        world.Step();
        EventManage.guanbizhucaidan.Trigger();
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Switching_from_the_bar_gives_the_new_button_its_look_at_once()
    {
        using var world = BoardWorld.Open();
        var tabs = BoardWorld.Tabs;
        tabs.LandMoreClick(true);
        world.Run(1.2);
        tabs.SwitchTabClick(TabType.Produce);
        Assert.True(tabs.produceObj.ActiveSelf);
        // The old button loses its text in the same call, whereas the new one is given 0.6 seconds
        // to reach its full look.
        Assert.False(tabs.tabBottom.land.text.ActiveSelf);
        world.Run(0.6);
        Assert.True(tabs.tabBottom.produce.text.ActiveSelf);
        // The white icon belongs to the buttons that are not chosen, so it goes off on production
        // and comes back on land.
        Assert.False(tabs.tabBottom.produce.iconWhite.SceneObject.ActiveSelf);
        Assert.True(tabs.tabBottom.land.iconWhite.SceneObject.ActiveSelf);
    }
}

/// <summary>A production cell that counts how often it is filled.</summary>
public sealed class CountingCell : SimpleCellView
{
    /// <summary>
    /// Static because the list creates the cells itself and the test holds no reference to them.
    /// The values outlive a test, so a test must reset both before it opens the board.
    /// </summary>
    public static int Filled;
    public static readonly List<ProduceType> Seen = new();

    /// <summary>
    /// Counts every fill but notes the type only when the data is a ProduceInfo, so Seen can be
    /// shorter than Filled.
    /// </summary>
    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        Filled++;
        if (data is ProduceInfo info) Seen.Add(info.Type);
    }
}

public class ProduceTabTests
{
    [Fact]
    public void The_production_list_gets_its_data_once_and_later_openings_scroll_up_and_redraw()
    {
        CountingCell.Filled = 0;
        CountingCell.Seen.Clear();
        using var world = BoardWorld.Open(before: _ => Resources.RegisterTemplate(TabContent.ProduceItemPath, () =>
        {
            var cell = UIObject.Create("ProduceItem");
            cell.Rect().SizeDelta = new System.Numerics.Vector2(480, 300);
            cell.AddComponent<CountingCell>();
            return cell;
        }));
        var tabs = BoardWorld.Tabs;
        tabs.ProduceClick(true);
        world.Step();
        var infos = ProduceMod.Ins!.ProduceInfos;
        Assert.Equal(infos.Count, tabs.produceScroll.ItemsCount);
        // The list must hold the module's own info objects, not copies, so that a redraw shows
        // their current values.
        Assert.Same(tabs.produceScroll.Data![0], infos[0]);
        Assert.Equal(infos.First().Type, CountingCell.Seen.First());
        var filled = CountingCell.Filled;
        Assert.True(filled > 0);

        tabs.produceScroll.ScrollTo(infos.Count - 1);
        world.Step();
        var scrolled = tabs.produceScroll.Offset;
        // Proves that the list really moved away from the top; without this, the final check on
        // the offset would pass even if reopening reset nothing.
        Assert.True(scrolled > 200, $"the list did not scroll ({scrolled})");
        TabContent.CloseTab(0);
        world.Step();
        tabs.ProduceClick(true);
        world.Step();
        Assert.True(CountingCell.Filled > filled, "the visible cells were not drawn again");
        Assert.Equal(infos.Count, tabs.produceScroll.ItemsCount);
        // Back at the first cell: only the list's top padding above it.
        Assert.InRange(tabs.produceScroll.Offset, 0, 20);
        Assert.Empty(world.Errors);
    }
}

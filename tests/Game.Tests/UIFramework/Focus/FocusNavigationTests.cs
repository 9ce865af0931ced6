/*
 * Drives the focus navigation through small scenes and checks which item ends up focused, clicked
 * or remembered. A test builds a FocusScene, adds roots and items, and runs frames with Step or
 * Settle before it acts, because items register and receive a first focus over several frames.
 * Input then goes in through Key, Stick or the raw input state, and the results are read from
 * s.Focused, the manager's lists and the click counters. The tests of the directional search and
 * its overrides skip the manager and call FocusItem.Get with a list built by hand. Each test owns
 * its scene through a using declaration, and timings are counted in frames.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Focus;
using VeyUI;

namespace Game.Tests.UIFramework.Focus;

/// <summary>The navigation's rules: the search by direction, first focus, priority and layers, keys and clicks.</summary>
public class FocusNavigationTests
{
    // Candidates as (x, y, sibling of the searching item); the searcher sits at (100, 100) under its own parent.
    public static TheoryData<string, (float x, float y, bool sibling)[], int> Searches => new()
    {
        // dot 0.707 + nearness 0.141 = 0.849 against dot 1 + nearness 0.1 = 1.1
        { "straight and far beats diagonal and near", [(5, 5, false), (10, 0, false)], 1 },
        // 80 degrees off: a dot of 0.17 is under the threshold of 0.2
        { "a candidate at 80 degrees is never chosen", [(1.736f, 9.848f, false)], -1 },
        { "equal scores keep the earlier candidate", [(10, 5, false), (10, -5, false)], 0 },
        // nearness 1.25 + 1 + 1500 against nearness 2 + 1
        { "a close sibling straight ahead outweighs a nearer stranger", [(0.5f, 0, false), (0.8f, 0, true)], 1 },
        { "without the sibling tie the nearer one wins", [(0.5f, 0, false), (0.8f, 0, false)], 0 },
        { "behind the searcher is nothing", [(-10, 0, false), (0, 10, false)], -1 },
    };

    /// <summary>
    /// Runs one search to the right per row of Searches. An expected index of -1 stands for no
    /// match, which Get reports by returning the searcher itself rather than null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_scores_nearness_and_angle(string what, (float x, float y, bool sibling)[] candidates, int expected)
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        // Both parents are stretched over the root, so an offset means the same under either one
        // and the parent is the difference the sibling rows measure.
        var own = UIObject.Create("Own", root.Transform).Rect();
        own.StretchToParent();
        var other = UIObject.Create("Other", root.Transform).Rect();
        other.StretchToParent();
        var searcher = s.Item(own, "searcher", 100, 100, 0.1f);
        var list = new List<FocusItem> { searcher };
        for (var i = 0; i < candidates.Length; i++)
        {
            var (x, y, sibling) = candidates[i];
            list.Add(s.Item(sibling ? own : other, "c" + i, 100 + x, 100 + y, 0.1f));
        }
        s.Step();
        var found = searcher.Get(FocusDirType.Right, list);
        // The searcher occupies index 0 of the list, so candidate n sits at n + 1.
        Assert.True(ReferenceEquals(expected < 0 ? searcher : list[expected + 1], found), $"{what}: got {found.Name}");
    }

    /// <summary>
    /// By the sums used in the search rows, near scores dot 1 + 1/50 = 1.02, and far, at offset
    /// (100, 20), scores 0.981 + 1/102 = 0.99. A root weight of 0.5 for the shared root lifts far
    /// to about 1.49, which turns the choice round. Far shares the searcher's parent and still
    /// loses the first search, so the large sibling bonus does not reach it at this distance and
    /// angle.
    /// </summary>
    [Fact]
    public void The_root_weight_and_the_searchers_own_weights_decide()
    {
        using var s = new FocusScene();
        var a = s.Root("A");
        var b = s.Root("B");
        var searcher = s.Item(a.Transform, "searcher", 100, 100);
        var far = s.Item(a.Transform, "far", 200, 120);
        var near = s.Item(b.Transform, "near", 150, 100);
        s.Step();
        // Get is called here after a single frame, while registration takes two, so the roots that
        // RootWeight compares are looked up by hand first.
        foreach (var i in new[] { searcher, far, near }) i.FindRoot();
        var list = new List<FocusItem> { searcher, far, near };
        Assert.Same(near, searcher.Get(FocusDirType.Right, list));
        searcher.RootWeight = 0.5f;
        Assert.Same(far, searcher.Get(FocusDirType.Right, list));
        // a strict threshold above the far one's dot of 0.98 leaves the near one
        searcher.Dot = 0.99f;
        Assert.Same(near, searcher.Get(FocusDirType.Right, list));
        // a candidate's own weights count for nothing
        far.RootWeight = 1000;
        Assert.Same(near, searcher.Get(FocusDirType.Right, list));
    }

    /// <summary>
    /// Two items on one point have no direction between them, so the search cannot score the pair
    /// and has to pass over it.
    /// </summary>
    [Fact]
    public void A_candidate_on_the_very_spot_is_skipped_with_an_error()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var searcher = s.Item(root.Transform, "searcher", 100, 100);
        var twin = s.Item(root.Transform, "twin", 100, 100);
        s.Step();
        // A threshold of -1 lets every angle through, so the twin is turned away for its position
        // and not for its angle.
        searcher.Dot = -1;
        Assert.Same(searcher, searcher.Get(FocusDirType.Right, [searcher, twin]));
        Assert.Contains(FocusItem.SamePointError + "twin", s.Engine.Errors);
    }

    // A 3 x 3 grid of buttons 100 apart, named by row and column: a first focus, then keys, and where the focus is.
    [Fact]
    public void Arrow_keys_walk_a_grid_and_stop_at_its_edges()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        // The y axis points up: row 0 lies at 700 and row 2 at 500, so Down raises the row number.
        // Items are created row by row, which makes r0c0 the first in the list and the one to get
        // the first focus.
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                s.Item(root.Transform, $"r{r}c{c}", 170 + c * 100, 700 - r * 100);
        s.Settle();
        Assert.Equal("r0c0", s.Focused);

        // From r0c0 to the right, r0c1 scores 1 + 0.01 and the diagonal r1c1 0.707 + 0.007, so a
        // step stays in its row. At an edge the remaining items lie behind or at a right angle,
        // with dots of 0 or less, and the focus stays where it is.
        var walk = new (Key key, string focused)[]
        {
            (Key.Right, "r0c1"), (Key.Right, "r0c2"), (Key.Right, "r0c2"),
            (Key.Down, "r1c2"), (Key.Down, "r2c2"), (Key.Down, "r2c2"),
            (Key.Left, "r2c1"), (Key.Up, "r1c1"), (Key.Left, "r1c0"), (Key.Left, "r1c0"), (Key.Up, "r0c0"), (Key.Up, "r0c0"),
        };
        foreach (var (key, focused) in walk)
        {
            s.Key(key);
            Assert.Equal(focused, s.Focused);
        }
    }

    /// <summary>
    /// Holding a key for three frames must leave the focus alone; the frame that sees the release
    /// makes the move.
    /// </summary>
    [Fact]
    public void A_key_moves_on_its_release_and_several_keys_in_one_frame_all_act()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        s.Item(root.Transform, "a", 100, 500);
        s.Item(root.Transform, "b", 200, 500);
        s.Item(root.Transform, "c", 200, 400);
        s.Settle();
        s.Input.KeysHeld.Add(Key.Right);
        s.Step(3);
        Assert.Equal("a", s.Focused);
        s.Input.KeysHeld.Remove(Key.Right);
        s.Step();
        Assert.Equal("b", s.Focused);
        // right is tested before down: both let go together go right, then down
        s.Manager.Focus(s.Manager.LastFocusItems![0]);
        // Right leads from a to b, and down then has to start from b to reach c. Ending on b would
        // mean the second release was lost. The frame with both keys held is needed, since a
        // release is an edge between two frames.
        s.Input.KeysHeld.UnionWith([Key.Right, Key.Down]);
        s.Step();
        s.Input.KeysHeld.Clear();
        s.Step();
        Assert.Equal("c", s.Focused);
    }

    /// <summary>
    /// A lean of 0.4 is under the half-way mark and does nothing, while 0.9 counts as a press of
    /// the right arrow.
    /// </summary>
    [Fact]
    public void The_stick_moves_like_the_arrows_once_it_leans_past_half_way()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        s.Item(root.Transform, "a", 100, 500);
        s.Item(root.Transform, "b", 200, 500);
        s.Item(root.Transform, "c", 200, 400);
        s.Settle();
        s.Stick(0.4f, 0);
        Assert.Equal("a", s.Focused);
        s.Stick(0.9f, 0.2f);
        Assert.Equal("b", s.Focused);
        // the pad reports down as positive y
        s.Stick(0.1f, 0.8f);
        Assert.Equal("c", s.Focused);
        // Both axes pass the half-way mark, and y is larger by 0.01, so the stick counts as up and
        // c leads to b. Read as left, it would have reached a, which lies at 45 degrees with a dot
        // of 0.707.
        s.Stick(-0.7f, -0.7f - 0.01f);
        Assert.Equal("b", s.Focused);
    }

    /// <summary>
    /// The manager exists even while it is off, but it holds no containers and ignores the keys.
    /// The objects that depend on the switch take their state for "off" at the same time.
    /// </summary>
    [Fact]
    public void While_the_switch_is_off_nothing_registers_moves_or_clicks()
    {
        using var s = new FocusScene(on: false);
        var root = s.Root("Screen");
        var a = s.Item(root.Transform, "a", 100, 500);
        s.Item(root.Transform, "b", 200, 500);
        var cancel = FocusScene.Box(root.Transform, "close", new Vector2(400, 800), new Vector2(40)).SceneObject;
        cancel.AddComponent<ClickCounter>();
        cancel.AddComponent<FocusCancelItem>();
        var hint = UIObject.Create("hint", root.Transform);
        hint.AddComponent<EnableOnFocusable>();
        var plain = UIObject.Create("plain", root.Transform);
        plain.AddComponent<DisableOnFocusable>();
        s.Settle();
        foreach (var key in new[] { Key.Right, Key.Down, Key.Return, Key.Escape }) s.Key(key, 20);

        var manager = s.Manager;
        Assert.Equal(FocusManager.ObjectName, manager.Name);
        // Living in the persistent scene lets the manager outlast the scene loads that replace the
        // screens.
        Assert.Same(Scenes.PersistentScene, manager.SceneObject.Scene);
        Assert.False(manager.Enable);
        Assert.Empty(manager.Containers);
        Assert.Null(s.Focused);
        Assert.Equal(0, FocusScene.Clicks(a));
        Assert.Equal(0, FocusScene.Clicks(cancel.Transform));
        // the key-button lists are kept up to date all the same
        Assert.Single(manager.CancelItems);
        // Hiding the object takes its button off the list, although the manager is off.
        cancel.SetActive(false);
        Assert.Empty(manager.CancelItems);
        // With the switch off, EnableOnFocusable hides its object and DisableOnFocusable leaves
        // its own visible.
        Assert.False(hint.ActiveSelf);
        Assert.True(plain.ActiveSelf);
    }

    /// <summary>
    /// Turning the switch on does not go back for items enabled earlier. The item has to be enabled
    /// again, is listed after two frames, and gets the focus on the third.
    /// </summary>
    [Fact]
    public void Switching_on_registers_items_when_next_enabled_and_focuses_one_frame_after()
    {
        using var s = new FocusScene(on: false);
        var root = s.Root("Screen");
        var a = s.Item(root.Transform, "a", 100, 500);
        s.Settle();
        s.Manager.Enable = true;
        s.Manager.Enable = true;
        s.Settle();
        Assert.Empty(s.Manager.Containers);

        // Toggling the component is what starts a registration; the switch alone left Containers
        // empty above.
        a.Enabled = false;
        a.Enabled = true;
        // registering holds the first-focus choice for two frames
        Assert.False(s.Manager.CanUpdate);
        s.Step();
        Assert.Empty(s.Manager.Containers);
        s.Step();
        Assert.Same(a, Assert.Single(Assert.Single(s.Manager.Containers).Items));
        Assert.True(s.Manager.CanUpdate);
        Assert.Null(s.Focused);
        s.Step();
        Assert.Equal("a", s.Focused);

        // switched on twice, the keys still act once
        var b = s.Item(root.Transform, "b", 200, 500);
        // c stands beyond b as a trap: if setting Enable twice had hooked the keys up twice, one
        // press of Right would run from a past b to c.
        s.Item(root.Transform, "c", 300, 500);
        s.Settle();
        s.Key(Key.Right);
        Assert.Equal("b", s.Focused);
        Assert.Same(b, s.Manager.CurrentFocusItem);
    }

    /// <summary>
    /// A registering item holds back the first-focus choice. If it is disabled after one of its two
    /// frames, the hold must end at once, or no item would ever be focused.
    /// </summary>
    [Fact]
    public void An_item_disabled_while_registering_does_not_hold_the_first_focus_for_good()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        s.Item(root.Transform, "a", 100, 500);
        var b = s.Item(root.Transform, "b", 200, 500);
        s.Step();
        b.Enabled = false;
        Assert.True(s.Manager.CanUpdate);
        s.Settle();
        Assert.Equal("a", s.Focused);
    }

    /// <summary>
    /// Both roots have level 2, so the order in which they were added decides, and the later one is
    /// on top.
    /// </summary>
    [Fact]
    public void The_top_screen_is_the_highest_priority_and_the_later_of_equals()
    {
        using var s = new FocusScene();
        var low = s.Root("Low", level: 2);
        var high = s.Root("High", level: 2);
        s.Item(low.Transform, "low", 100, 500);
        s.Item(high.Transform, "high", 300, 500);
        s.Settle();
        Assert.Same(high, s.Manager.LastFocusContainer!.Root);
        Assert.Equal("high", s.Focused);
        // right has nothing in the focused item's own screen
        s.Key(Key.Left);
        // The item called low lies to the left at x = 100 and would be found by a search across
        // both screens. Staying on high shows that the search keeps to the container of the
        // focused item.
        Assert.Equal("high", s.Focused);
    }

    /// <summary>
    /// A and B share layer 5. With both at level 0 the first focus is chosen from their joint list,
    /// which starts with a1; with B at level 1 it is chosen from B's items alone. Lone is on layer
    /// 0 and stays out in both cases, although it stands right beside b2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "a1", "b1", "b2" })]
    [InlineData(1, new[] { "b1", "b2" })]
    public void Roots_sharing_a_layer_navigate_as_one_unless_the_top_has_a_priority(int topLevel, string[] firstFocusList)
    {
        using var s = new FocusScene();
        var a = s.Root("A", level: 0, layer: 5);
        var b = s.Root("B", level: topLevel, layer: 5);
        var lone = s.Root("Lone", level: -1, layer: 0);
        s.Item(a.Transform, "a1", 100, 500);
        s.Item(b.Transform, "b1", 200, 500);
        s.Item(b.Transform, "b2", 300, 500);
        s.Item(lone.Transform, "lone", 400, 500);
        s.Settle();
        Assert.Equal(firstFocusList, s.Manager.LastFocusItems!.Select(i => i.Name));
        Assert.Equal(firstFocusList[0], s.Focused);
        // the focused item's list is its whole layer either way
        Assert.Equal(["a1", "b1", "b2"], s.Manager.CurrentFocusItems!.Select(i => i.Name));
        // Index 1 is b1, so the step to the left crosses from root B into root A within the layer.
        s.Manager.Focus(s.Manager.CurrentFocusItems![1]);
        s.Key(Key.Left);
        Assert.Equal("a1", s.Focused);
    }

    /// <summary>
    /// Follows the focus from a screen to a dialog of higher level and back. The screen's item is
    /// remembered by its EncodeString after a confirm, and that key steers the choice once the
    /// dialog is gone.
    /// </summary>
    [Fact]
    public void A_dialog_above_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        using var s = new FocusScene();
        var screen = s.Root("Screen");
        s.Item(screen.Transform, "first", 100, 500);
        var chosen = s.Item(screen.Transform, "chosen", 200, 500);
        chosen.TraceFirstFocus = true;
        s.Item(screen.Transform, "third", 300, 500);
        s.Settle();
        s.Key(Key.Right);
        // Twenty frames at 60 a second are 0.33 s, enough to clear the 0.3 s in which a confirm
        // release is dropped.
        s.Step(20);
        s.Key(Key.Return);
        Assert.Equal(1, FocusScene.Clicks(chosen));
        Assert.Contains(chosen.EncodeString, s.Manager.FirstFocusItems);

        var dialog = s.Root("Dialog", level: 1);
        s.Item(dialog.Transform, "ok", 150, 300);
        var forced = s.Item(dialog.Transform, "cancel", 250, 300);
        // The forced item wins over ok, which comes first in the dialog's list.
        forced.ForceFirstFocus = true;
        // Two frames go to registration, during which the old focus stands; the third frame
        // chooses anew.
        s.Step(2);
        Assert.Equal("chosen", s.Focused);
        s.Step();
        Assert.Equal("cancel", s.Focused);
        s.Key(Key.Left);
        Assert.Equal("ok", s.Focused);
        // any registration elsewhere gives the forced item the focus back
        s.Item(screen.Transform, "late", 400, 500);
        s.Settle();
        Assert.Equal("cancel", s.Focused);

        EngineObject.Destroy(dialog.SceneObject);
        s.Settle();
        // the screen below gets its remembered item back, not its first
        Assert.Equal("chosen", s.Focused);
    }

    /// <summary>
    /// The first-focus choice ends with the first item of the list, whether or not it is active.
    /// The transparent image makes hidden inactive, yet it is focused, because flagged does not
    /// carry the FirstFocus mark yet.
    /// </summary>
    [Fact]
    public void With_nothing_active_remembered_or_flagged_the_first_item_gets_the_focus_even_hidden()
    {
        using var s = new FocusScene();
        var screen = s.Root("Screen");
        var hidden = s.Item(screen.Transform, "hidden", 100, 500);
        var flagged = s.Item(screen.Transform, "flagged", 200, 500);
        hidden.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        s.Settle();
        Assert.Equal("hidden", s.Focused);

        // Once an active item carries the mark, it goes before the first of the list. With no
        // current item, the Down key asks for that choice instead of a search.
        flagged.FirstFocus = true;
        s.Manager.Focus(null);
        s.Key(Key.Down);
        Assert.Equal("flagged", s.Focused);
        // a direction without a current item asks for a first focus only while choices may run
        s.Manager.Focus(null);
        s.Manager.CanUpdate = false;
        s.Key(Key.Down);
        Assert.Null(s.Focused);
    }

    /// <summary>
    /// Each row changes one item and gives the expected IsActive. Transparency counts on the item's
    /// own image and own CanvasGroup, not on a parent's group, whereas a hidden parent does switch
    /// the item off. IgnoreAlpha waives the image's transparency but not the need for a raycast
    /// target.
    /// </summary>
    public static TheoryData<string, Action<FocusItem>, bool> Activity => new()
    {
        { "plain", _ => { }, true },
        { "switched off", i => i.IsActive = false, false },
        { "component disabled", i => i.Enabled = false, false },
        { "image transparent", i => Image(i).Color = Color.White.WithAlpha(0), false },
        { "image transparent, alpha ignored", i => { Image(i).Color = Color.White.WithAlpha(0); i.IgnoreAlpha = true; }, true },
        { "image not a raycast target", i => { Image(i).RaycastTarget = false; i.IgnoreAlpha = true; }, false },
        { "image grey", i => UIGrey.SetGreyMaterail(Image(i), true), false },
        { "own group transparent", i => i.SceneObject.AddComponent<CanvasGroup>().Alpha = 0, false },
        { "parent's group transparent", i => i.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Alpha = 0, true },
        { "parent hidden", i => i.Transform.Parent!.SceneObject.SetActive(false), false },
    };

    /// <summary>
    /// Takes the item's image or adds one, so rows that do not call it test the item as the scene
    /// made it. The method shares its name with the type; the type argument still resolves to the
    /// type and the call to the method.
    /// </summary>
    static Image Image(FocusItem i) => i.GetComponent<Image>() ?? i.SceneObject.AddComponent<Image>();

    /// <summary>
    /// The change comes after one frame, so it acts on an item already running, and IsActive is
    /// read straight away without another frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Activity))]
    public void An_item_is_active_only_when_shown_enabled_and_touchable(string what, Action<FocusItem> change, bool active)
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var item = s.Item(root.Transform, "item", 100, 500);
        s.Step();
        change(item);
        Assert.True(active == item.IsActive, what);
    }

    /// <summary>
    /// Walks through what can override the search: a Disable flag beats an explicit neighbour, and
    /// an inactive neighbour or a list with no active entry falls through to the search. FirstFocus
    /// is kept when the focus stays and cleared when Get finds another item.
    /// </summary>
    [Fact]
    public void Blocks_explicit_neighbours_lists_and_exceptions_steer_a_direction()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var from = s.Item<FocusItemMulti>(root.Transform, "from", 100, 500);
        var below = s.Item(root.Transform, "below", 100, 400);
        var right = s.Item(root.Transform, "right", 200, 500);
        var farRight = s.Item(root.Transform, "farRight", 400, 520);
        var off1 = s.Item(root.Transform, "off1", 400, 700);
        var off2 = s.Item(root.Transform, "off2", 400, 300);
        var guarded = s.Item<FocusItemWithExcept>(root.Transform, "guarded", 300, 100);
        var above = s.Item(root.Transform, "above", 300, 200);
        s.Step();
        off1.IsActive = false;
        off2.IsActive = false;
        var all = new List<FocusItem> { from, below, right, farRight, off1, off2, guarded, above };

        // a block keeps the focus and the first-focus mark
        from.FirstFocus = true;
        from.DisableDown = true;
        from.Down = below;
        Assert.Same(from, from.Get(FocusDirType.Down, all));
        Assert.True(from.FirstFocus);
        // no list keeps it too
        Assert.Same(from, from.Get(FocusDirType.Up, null));
        Assert.True(from.FirstFocus);
        from.DisableDown = false;
        Assert.Same(below, from.Get(FocusDirType.Down, all));
        Assert.False(from.FirstFocus);
        // an inactive explicit neighbour falls back to the search
        from.Down = off2;
        Assert.Same(below, from.Get(FocusDirType.Down, all));

        // the first active entry of the direction's list beats a better-scoring search result
        from.Rights = [off1, off2, farRight];
        // In a plain search right would win with 1 + 0.01 against 0.998 + 0.003 for farRight, so
        // this result can come from the list alone.
        Assert.Same(farRight, from.Get(FocusDirType.Right, all));
        from.Rights = [off1, off2];
        Assert.Same(right, from.Get(FocusDirType.Right, all));

        // an excepted item is never found by the search, but an explicit neighbour still reaches it
        guarded.UpExcept = [above];
        // Without the exception, above would win at dot 1, straight overhead. The search may go on
        // to items farther up, so the check is merely that the excepted one is not returned.
        Assert.NotSame(above, guarded.Get(FocusDirType.Up, all));
        guarded.Up = above;
        Assert.Same(above, guarded.Get(FocusDirType.Up, all));
    }

    /// <summary>
    /// The window runs from the last accepted release, or from the listener's creation when there
    /// is none yet. A dropped release does not move it: releases at 0.55 s and 0.65 s are dropped
    /// after the one at 0.4 s, and the one at 0.75 s is taken.
    /// </summary>
    [Fact]
    public void A_confirm_release_is_dropped_within_three_tenths_of_a_second_of_the_last_accepted_one()
    {
        using var s = new FocusScene(frameSeconds: 0.05f);
        var keys = Singleton<FocusInputListener>.Ins!;
        var downs = 0;
        var ups = new List<float>();
        keys.OnPointerDown += () => downs++;
        keys.OnPointerUp += () => ups.Add(Time.UnscaledTime);
        var start = Time.UnscaledTime;
        // the engine's first frame sees no key edges
        s.Step();

        // (frames held, frames after release) at 0.05 s a frame
        void Tap(int hold, int after)
        {
            s.Input.KeysHeld.Add(Key.Return);
            s.Step(hold);
            s.Input.KeysHeld.Remove(Key.Return);
            s.Step(after);
        }
        Tap(1, 1);                          // released 0.15 s after the listener was made: dropped
        s.Step(3);
        Tap(1, 1);                          // released at 0.4 s: taken
        Tap(2, 1);                          // 0.15 s later: dropped, and it restarts nothing
        Tap(1, 1);                          // 0.25 s after the taken one: dropped
        Tap(1, 1);                          // 0.35 s after: taken
        // Six held frames put this release at 1.1 s, 0.35 s after the last accepted one; the pad's
        // release follows at 1.45 s by the same count.
        s.Input.KeysHeld.Add(Key.KeypadEnter);
        s.Step(6);
        s.Input.KeysHeld.Remove(Key.KeypadEnter);
        s.Step();                           // the keypad's Enter confirms too
        s.Input.PadPresent = true;
        s.Input.PadButtons[0] = true;
        s.Step(6);
        s.Input.PadButtons[0] = false;
        s.Step();                           // and the pad's button 0

        // The window filters releases, not presses: five taps, the keypad and the pad make seven
        // presses, and three of the taps lose their release.
        Assert.Equal(7, downs);
        Assert.Equal(4, ups.Count);
        Assert.Equal([0.4f, 0.75f, 1.1f, 1.45f], ups.Select(t => MathF.Round(t - start, 2)));
    }

    /// <summary>
    /// A confirm reaches both the UI button's OnClick and the item's click counter. It takes
    /// ClickEnable on the manager and IsShowEffect on the item for the click to go out.
    /// </summary>
    [Fact]
    public void Confirm_clicks_the_focused_item_only_while_clicks_are_on()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var button = s.Item(root.Transform, "button", 100, 500);
        button.SceneObject.AddComponent<Image>();
        var pressed = 0;
        var uiButton = button.SceneObject.AddComponent<Button>();
        uiButton.OnClick.AddListener(() => pressed++);
        s.Settle();
        s.Step(20);
        s.Key(Key.Return);
        Assert.Equal(1, pressed);
        Assert.Equal(1, FocusScene.Clicks(button));
        Assert.True(button.FirstFocus);

        s.Manager.ClickEnable = false;
        // The mark is cleared by hand so that finding it set again proves the second confirm did
        // it.
        button.FirstFocus = false;
        s.Step(20);
        s.Key(Key.Return);
        Assert.Equal(1, pressed);
        // the mark is set whether or not the click went out
        Assert.True(button.FirstFocus);
        s.Manager.ClickEnable = true;
        button.IsShowEffect = false;
        s.Step(20);
        s.Key(Key.Return);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// The press is seen on the first held frame, so the first repeat click falls on frame 19, 18
    /// frames or 0.3 s later, and further ones come every 4 frames: 23 held frames give 2 clicks,
    /// and 60 give 11, the last on frame 59. Released after 3 or 17 frames, before any repeat, the
    /// item gets one ordinary click.
    /// </summary>
    [Theory]
    [InlineData(60, 11)]
    [InlineData(3, 1)]
    [InlineData(17, 1)]
    [InlineData(19, 1)]
    [InlineData(23, 2)]
    public void Holding_confirm_on_a_press_item_repeats_its_click(int heldFrames, int clicks)
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var press = s.Item<FocusItemPress>(root.Transform, "press", 100, 500);
        s.Settle();
        s.Step(20);
        // at 60 frames a second: a first click 0.3 s after the press, then every 1/15 s, none extra on release
        s.Input.KeysHeld.Add(Key.Return);
        s.Step(heldFrames);
        s.Input.KeysHeld.Remove(Key.Return);
        s.Step();
        Assert.Equal(clicks, FocusScene.Clicks(press));
        // Another second without the key must add nothing, which shows that the release ended the
        // repeat.
        s.Step(60);
        Assert.Equal(clicks, FocusScene.Clicks(press));
    }

    /// <summary>
    /// Confirm stays held while the focus moves on, so losing the focus, not a release, has to end
    /// the repeat.
    /// </summary>
    [Fact]
    public void A_press_item_that_loses_the_focus_stops_repeating()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var press = s.Item<FocusItemPress>(root.Transform, "press", 100, 500);
        s.Item(root.Transform, "next", 200, 500);
        s.Settle();
        s.Step(20);
        s.Input.KeysHeld.Add(Key.Return);
        s.Step(24);
        var clicks = FocusScene.Clicks(press);
        Assert.True(clicks >= 1);
        s.Key(Key.Right);
        s.Step(30);
        s.Input.KeysHeld.Remove(Key.Return);
        s.Step();
        Assert.Equal("next", s.Focused);
        // Thirty more frames at one click every four would add about seven. One is allowed, since
        // a repeat may still fall between reading the count and the focus leaving.
        Assert.InRange(FocusScene.Clicks(press), clicks, clicks + 1);
        Assert.False(press.isInvoking);
    }

    /// <summary>
    /// Cancel, menu and home buttons need no focus: a key clicks the top one of its kind, which for
    /// cancel is the one in the dialog at level 1.
    /// </summary>
    [Fact]
    public void Back_menu_and_home_click_the_top_button_of_their_kind()
    {
        using var s = new FocusScene();
        var screen = s.Root("Screen");
        var dialog = s.Root("Dialog", level: 1);
        s.Item(screen.Transform, "item", 100, 500);
        s.Item(dialog.Transform, "dialogItem", 100, 300);
        // Builds the same counted box for each kind, so that the component T is what sets the
        // buttons apart.
        SceneObject Button<T>(FocusRoot root, string name) where T : Component, new()
        {
            var o = FocusScene.Box(root.Transform, name, new Vector2(400, 800), new Vector2(40)).SceneObject;
            o.AddComponent<ClickCounter>();
            o.AddComponent<T>();
            return o;
        }
        var screenClose = Button<FocusCancelItem>(screen, "screenClose");
        s.Step();
        var dialogClose = Button<FocusCancelItem>(dialog, "dialogClose");
        var menu = Button<FocusMenuItem>(screen, "menu");
        var home = Button<FocusHomeItem>(screen, "home");
        s.Settle();
        int Clicks(SceneObject o) => o.GetComponent<ClickCounter>()!.Clicks;

        s.Key(Key.Escape);
        Assert.Equal((0, 1), (Clicks(screenClose), Clicks(dialogClose)));
        s.Key(Key.Pause);
        s.Input.PadPresent = true;
        s.Input.PadButtons[11] = true;
        s.Step();
        s.Input.PadButtons[11] = false;
        s.Step();
        // Pause and pad button 11 each act as back, like Escape, and add one click apiece to the
        // dialog's button.
        Assert.Equal((0, 3), (Clicks(screenClose), Clicks(dialogClose)));
        s.Key(Key.RightControl);
        s.Key(Key.Menu);
        s.Key(Key.Home);
        Assert.Equal((2, 1), (Clicks(menu), Clicks(home)));

        // with a shield up, back acts only when the top cancel button belongs to the top screen
        dialogClose.SetActive(false);
        var shield = UIObject.Create("shield", screen.Transform);
        shield.AddComponent<FocusShieldCancelItem>();
        // With dialogClose hidden, the top cancel button is the screen's, while the top screen is
        // still the dialog. The two do not match, so the shield stops the click.
        s.Key(Key.Escape);
        Assert.Equal((0, 3), (Clicks(screenClose), Clicks(dialogClose)));
        EngineObject.Destroy(dialog.SceneObject);
        s.Settle();
        s.Key(Key.Escape);
        Assert.Equal(1, Clicks(screenClose));
        // The shield is taken away first, so the switched-off clicks are what stops this last
        // Escape.
        shield.SetActive(false);
        s.Manager.ClickEnable = false;
        s.Key(Key.Escape);
        Assert.Equal(1, Clicks(screenClose));
    }

    /// <summary>
    /// What is remembered is a string key and not the object, so a rebuilt screen with the same
    /// names finds its item again.
    /// </summary>
    [Fact]
    public void A_remembered_key_outlives_its_item_and_a_move_away_forgets_it()
    {
        using var s = new FocusScene();
        // Builds the same hierarchy with the same names on each call, so the second screen's item
        // yields the key stored for the first.
        SceneObject Screen()
        {
            var root = s.Root("Shop");
            var row = UIObject.Create("Row", root.Transform);
            row.Rect().StretchToParent();
            var cells = UIObject.Create("Cells", row.Transform);
            cells.Rect().StretchToParent();
            s.Item(cells.Transform, "first", 100, 500);
            s.Item(cells.Transform, "buy", 200, 500).TraceFirstFocus = true;
            return root.SceneObject;
        }
        var screen = Screen();
        s.Settle();
        s.Key(Key.Right);
        s.Step(20);
        s.Key(Key.Return);
        // The key is made of the names from the root down to the item, joined without a separator:
        // Shop, Row, Cells, buy. Lookup is case-sensitive, as the next checks show, so renaming
        // any of these objects would lose the memory.
        Assert.Equal(["ShopRowCellsbuy"], s.Manager.FirstFocusItems);
        Assert.True(s.Manager.ContainsFirstFocus("ShopRowCellsbuy"));
        Assert.False(s.Manager.ContainsFirstFocus("shoprowcellsbuy"));

        EngineObject.Destroy(screen);
        s.Settle();
        Screen();
        s.Settle();
        Assert.Equal("buy", s.Focused);
        // Leaving buy for first drops the key, so a later rebuild would no longer return to buy.
        s.Key(Key.Left);
        Assert.Empty(s.Manager.FirstFocusItems);
    }

    /// <summary>
    /// The request is carried out on the fourth frame, and the target must then belong to the
    /// screen that has the focus.
    /// </summary>
    [Fact]
    public void A_delayed_focus_waits_four_frames_and_stays_on_its_screen()
    {
        using var s = new FocusScene();
        var a = s.Root("A");
        var b = s.Root("B", level: -1);
        var a1 = s.Item(a.Transform, "a1", 100, 500);
        var a2 = s.Item(a.Transform, "a2", 200, 500);
        var b1 = s.Item(b.Transform, "b1", 300, 500);
        s.Settle();
        Assert.Equal("a1", s.Focused);
        s.Manager.FocusDelayed(a2);
        s.Step(3);
        Assert.Equal("a1", s.Focused);
        s.Step();
        Assert.Equal("a2", s.Focused);
        // b1 belongs to B at level -1, below the focused screen. Five frames exceed the delay of
        // four, so the unchanged focus means the request was refused, not that it is still
        // waiting.
        s.Manager.FocusDelayed(b1);
        s.Step(5);
        Assert.Equal("a2", s.Focused);
        _ = a1;
    }

    /// <summary>
    /// An item enabled while the switch was off is not picked up by switching on, but a scene load
    /// makes up for it, without the item being enabled again.
    /// </summary>
    [Fact]
    public void Items_that_outlive_a_scene_load_register_after_it()
    {
        using var s = new FocusScene(on: false);
        Scenes.Register("FocusNext", static () => { });
        var root = s.Root("Screen");
        // Keeps the canvas and its items through the load; the next scene builds nothing, so kept
        // is the one item that can be focused.
        SceneObject.DontDestroyOnLoad(s.Canvas);
        s.Item(root.Transform, "kept", 100, 500);
        s.Settle();
        s.Manager.Enable = true;
        s.Settle();
        Assert.Empty(s.Manager.Containers);
        Scenes.LoadNow("FocusNext");
        s.Settle();
        Assert.Equal("kept", s.Focused);
    }

    [Fact]
    public void Focus_hooks_run_only_while_clicks_are_on_except_for_a_guide_item()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var plain = s.Item(root.Transform, "plain", 100, 500);
        var guide = s.Item<FocusGuideItem>(root.Transform, "guide", 200, 500);
        var log = new List<string>();
        foreach (var item in new[] { plain, guide })
        {
            var name = item.Name;
            item.OnGetFocus = () => log.Add(name + " got");
            item.OnLoseFocus = () => log.Add(name + " lost");
        }
        s.Settle();
        s.Key(Key.Right);
        s.Manager.ClickEnable = false;
        s.Key(Key.Left);
        s.Key(Key.Right);
        // With clicks on, the first focus and the step to the right log three entries. With clicks
        // off, going left logs neither the guide's loss nor plain's gain, and going right logs the
        // guide's gain alone: the exception covers gaining the focus, not losing it.
        Assert.Equal(["plain got", "plain lost", "guide got", "guide got"], log);

        // focusing clears the UI selection
        EventSystem.Current.SetSelectedGameObject(plain.SceneObject);
        s.Key(Key.Left);
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
    }

    /// <summary>
    /// While focused but not being edited, the item puts its own copy of the text, strInput, back
    /// into the field on the next frame. During editing the copy follows the field, and without the
    /// focus the field is left alone.
    /// </summary>
    [Fact]
    public void A_focused_text_field_keeps_its_text_until_it_is_edited()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var rt = FocusScene.Box(root.Transform, "name", new Vector2(200, 500), new Vector2(200, 60));
        rt.SceneObject.AddComponent<Image>();
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = UIObject.Create("Text", rt).AddComponent<Text>();
        field.Content = "Momo";
        var item = rt.SceneObject.AddComponent<FocusInputItem>();
        s.Settle();
        Assert.Same(item, s.Manager.CurrentFocusItem);
        Assert.Same(field, item.inputItem);
        field.Content = "changed from elsewhere";
        s.Step();
        Assert.Equal("Momo", field.Content);

        // The field has to be active before the character arrives, so that the change counts as an
        // edit and is taken into strInput rather than undone.
        field.ActivateInputField();
        s.Step();
        s.Input.TypedChars.Add('!');
        s.Step(2);
        Assert.EndsWith("!", field.Content);
        Assert.Equal(field.Content, item.strInput);
        // Without the focus nothing restores the text, so a change from outside now stays.
        s.Manager.Focus(null);
        field.Content = "free";
        s.Step();
        Assert.Equal("free", field.Content);
    }
}

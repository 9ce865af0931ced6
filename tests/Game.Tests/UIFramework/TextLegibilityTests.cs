using System.Text;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using Game.Tests.Shell;
using VeyPlugin.Localization;

namespace Game.Tests.UIFramework;

/// <summary>
/// Every label of every screen, as built at 540 x 960: drawn at 14 px or more, and at a contrast of 4.5:1 or
/// more against the fills behind it.
/// </summary>
public class TextLegibilityTests
{
    [Fact]
    public void Contrast_runs_from_1_for_the_same_colour_to_21_for_black_on_white()
    {
        Assert.Equal(1, ScreenKit.Contrast(ScreenKit.Card, ScreenKit.Card), 3);
        Assert.Equal(21, ScreenKit.Contrast(Color.Black, Color.White), 2);
        Assert.Equal(ScreenKit.Contrast(Color.White, ScreenKit.Accent), ScreenKit.Contrast(ScreenKit.Accent, Color.White), 4);
    }

    [Theory]
    // ink (hex), fill (hex): the result reads and keeps an ink that already does
    [InlineData(0xFFFFFF, 0x5CB85C)]
    [InlineData(0x8A765C, 0xFFF8E7)]
    [InlineData(0xF5A623, 0xFFF8E7)]
    [InlineData(0xFFFFFF, 0xF25F86)]
    [InlineData(0x4A3B2A, 0xFFF8E7)]
    [InlineData(0xFFFFFF, 0x2A2016)]
    public void A_legible_ink_reads_on_its_fill_and_an_ink_that_reads_stays(int ink, int fill)
    {
        static Color Hex(int v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        var before = Hex(ink) with { A = 0.8f };
        var after = ScreenKit.Legible(before, [Hex(fill)]);
        Assert.True(ScreenKit.Contrast(after, Hex(fill)) >= ScreenKit.MinContrast);
        Assert.Equal(0.8f, after.A);
        if (ScreenKit.Contrast(before, Hex(fill)) >= ScreenKit.MinContrast) Assert.Equal(before, after);
    }

    /// <summary>A see-through pill is laid over the card it sits on; a picture behind a text does not count.</summary>
    [Fact]
    public void The_fill_behind_a_text_lays_see_through_pills_over_the_card_under_them()
    {
        using var world = new GameWorld();
        var card = ScreenKit.Panel(ScreenFit.Ins!.SafeArea!, "card", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 200));
        var pill = ScreenKit.Box(card, "pill", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 50));
        ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Ink with { A = 0.78f });
        var label = ScreenKit.Label(pill, "Text", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(190, 44), 26, "Shop");
        label.Color = Color.White;
        var onCard = ScreenKit.Label(card, "Plain", new System.Numerics.Vector2(0, 70), new System.Numerics.Vector2(190, 44), 26, "Card");
        world.Step(2);
        var behind = Assert.Single(ScreenKit.FillsBehind(label));
        Assert.Equal(Color.Lerp(ScreenKit.Card, ScreenKit.Ink, 0.78f).R, behind.R, 3);
        // white reads on the dark pill, so it stays white
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(ScreenKit.Card, Assert.Single(ScreenKit.FillsBehind(onCard)));
        // a small label in a shrunk card grows back to 14 px as drawn
        card.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);
        onCard.FontSize = 20;
        world.Step(2);
        Assert.Equal(28, onCard.FontSize);
    }

    /// <summary>
    /// A kit label checks itself every frame: once applied, that check allocates nothing, and it applies the rules
    /// again when its colour, its size or the fill behind it changes.
    /// </summary>
    [Fact]
    public void A_kit_label_allocates_nothing_a_frame_once_applied_and_reapplies_when_what_it_reads_changes()
    {
        using var world = new GameWorld();
        var card = ScreenKit.Panel(ScreenFit.Ins!.SafeArea!, "card", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 200));
        var pill = ScreenKit.Box(card, "pill", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 50));
        var pillImage = ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Ink);
        var label = ScreenKit.Label(pill, "Text", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(190, 44), 26, "Shop");
        label.Color = Color.White;
        world.Step(2);
        var kit = label.SceneObject.GetComponent<KitType>()!;
        kit.Refresh();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) kit.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Color.White, label.Color);

        // the pill turns light: white no longer reads on it, and the next frame deepens the ink
        pillImage.Color = ScreenKit.Card;
        world.Step(1);
        Assert.True(ScreenKit.Contrast(label.Color with { A = 1 }, ScreenKit.Card) >= ScreenKit.MinContrast);
        // a colour the screen sets is its new wish, kept where it reads
        label.Color = ScreenKit.Ink;
        world.Step(1);
        Assert.Equal(ScreenKit.Ink, label.Color);
        // a size under the minimum is raised on the next frame
        label.FontSize = 8;
        world.Step(1);
        Assert.Equal((int)ScreenKit.MinTextPixels, label.FontSize);
    }

    /// <summary>What is wrong with the visible labels under a root; one line each.</summary>
    static List<string> Problems(SceneObject root, string where)
    {
        var problems = new List<string>();
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Content) || text.Color.A < 0.5f) continue;
            var name = Path(text.Transform);
            var px = text.FontSize * ScreenKit.DrawnScale(text.Transform);
            if (px < ScreenKit.MinTextPixels - 0.01f) problems.Add($"{where} {name}: {px:0.#} px \"{Short(text.Content)}\"");
            foreach (var fill in ScreenKit.FillsBehind(text))
            {
                var c = ScreenKit.Contrast(text.Color with { A = 1 }, fill);
                if (c < ScreenKit.MinContrast) problems.Add($"{where} {name}: contrast {c:0.0} \"{Short(text.Content)}\"");
            }
        }
        return problems;
    }

    static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s;

    static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null && parts.Count < 5; at = at.Parent) parts.Add(at.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    [Theory]
    [InlineData(LanguageEnum.en)]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    public void Every_label_of_every_screen_is_at_least_14_px_and_reads_against_its_fill(LanguageEnum language)
    {
        using var world = BoardWorld.Open();
        GameWorld.UseLanguage(language);
        world.Step(2);
        var problems = Problems(BoardWorld.Board.SceneObject, "main board");
        var area = ScreenFit.Ins!.SafeArea!;
        var built = 0;
        foreach (var template in AnimalPark.Engine.Resources.Templates.OrderBy(t => t.Path, StringComparer.Ordinal))
        {
            if (template.Path.StartsWith("Examples/", StringComparison.Ordinal)) continue;
            SceneObject? screen = null;
            try
            {
                screen = template.Instantiate(area);
                world.Step(2);
                problems.AddRange(Problems(screen, template.Path));
                built++;
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // a screen that needs its arguments to wake is checked as far as it got
                if (screen is not null) problems.AddRange(Problems(screen, template.Path));
            }
            finally
            {
                if (screen is not null) EngineObject.Destroy(screen);
                world.Step();
            }
        }
        Assert.True(built > 20, $"only {built} screens were built");
        Assert.True(problems.Count == 0, $"{problems.Count} labels are too small or too faint:\n" + string.Join("\n", problems.Distinct()));
    }
}

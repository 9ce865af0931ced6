/*
 * Checks the counters on the main board and two small text effects, a scrolling row and an
 * underline. The counter tests change the game data and read the labels at once, then run the
 * world's clock forward where an animation has to be seen part-way or finished. The arithmetic
 * behind scrolling and underlining is tested by itself, without a world, and the components are
 * then tried on objects built by hand.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

public class CounterTests
{
    [Fact]
    public void A_coin_gain_rises_as_a_label_over_the_total_and_a_spend_only_changes_the_total()
    {
        using var world = BoardWorld.Open();
        var coin = BoardWorld.Board.coinObj.GetComponent<CurrentCoin>()!;
        // At start: the total, no label.
        Assert.Equal(Utils.FormatBigInt(GameData.Ins!.TotalCoin), coin.amountText.Content);
        // Zero alpha is how the gain label is hidden; its text may still be there.
        Assert.Equal(0, coin.addText.Color.A);
        // The unit depends on the language, so the Chinese form is turned into "/s" before
        // comparing.
        Assert.EndsWith("/s", coin.earningPer.Content.Replace("/秒", "/s", StringComparison.Ordinal), StringComparison.Ordinal);

        // ChangeCoin takes a difference, so this brings the total to exactly 1000 whatever the
        // game started with.
        GameData.Ins.ChangeCoin(1000 - GameData.Ins.TotalCoin);
        Assert.Equal("1.00a", coin.amountText.Content);
        // 1000 + 1500 = 2500, shown as 2.50a, while the label carries only the gain, +1.50a.
        GameData.Ins.ChangeCoin(1500);
        Assert.Equal("2.50a", coin.amountText.Content);
        Assert.Equal("+1.50a", coin.addText.Content);
        Assert.Equal(1, coin.addText.Color.A);
        Assert.Equal(CurrentCoin.GainStartY, coin.addText.Transform.LocalPosition.Y, 1);
        // At 0.7 seconds the label must be between its two ends; after 1.7 in all it must have
        // arrived and faded out.
        world.Run(0.7);
        Assert.InRange(coin.addText.Transform.LocalPosition.Y, CurrentCoin.GainStartY + 20, CurrentCoin.GainEndY - 1);
        world.Run(1.0);
        Assert.Equal(CurrentCoin.GainEndY, coin.addText.Transform.LocalPosition.Y, 1);
        Assert.Equal(0, coin.addText.Color.A, 2);

        // A new gain mid-rise starts over with its own amount; a spend leaves the label alone.
        GameData.Ins.ChangeCoin(20);
        world.Run(0.5);
        // Arrives half a second into the previous rise: the label reads +30, not +50, and is back
        // at its starting height.
        GameData.Ins.ChangeCoin(30);
        Assert.Equal("+30", coin.addText.Content);
        Assert.Equal(CurrentCoin.GainStartY, coin.addText.Transform.LocalPosition.Y, 1);
        world.Run(2);
        // 2500 + 20 + 30 - 2000 = 550, which is below a thousand and so has no suffix. The label
        // keeps its old text and stays invisible.
        GameData.Ins.ChangeCoin(-2000);
        Assert.Equal("550", coin.amountText.Content);
        Assert.Equal("+30", coin.addText.Content);
        Assert.Equal(0, coin.addText.Color.A, 2);
    }

    [Fact]
    public void The_top_counters_follow_every_change_while_shown()
    {
        using var world = BoardWorld.Open();
        var top = BoardWorld.Board.topObj.SceneObject.GetComponentInChildren<TopPanel>()!;
        var data = GameData.Ins!;
        // 123,456 is shown as 123.45a: the extra digits are cut off, as rounding would give
        // 123.46a.
        data.ChangeLove(123_456 - data.TotalLove);
        data.ChangePower(7 - data.TotalPower);
        data.ChangeDiamond(42 - data.TotalDiamond);
        Assert.Equal("123.45a", top.loveText.Content);
        Assert.Equal("7", top.powerText.Content);
        Assert.Equal("42", top.diamondText.Content);
        var lands = LandMod.Ins!;
        lands.TotalPeople = 12;
        Assert.Equal($"12/{lands.GetTotalLandMaxAnimalNum()}", top.peopleText.Content);

        // Hidden, it stops listening; shown again, it reads the totals afresh.
        top.SceneObject.SetActive(false);
        // The total becomes 43 while the panel is hidden, so the label has to stay at 42 until it
        // is shown again.
        data.ChangeDiamond(1);
        Assert.Equal("42", top.diamondText.Content);
        top.SceneObject.SetActive(true);
        Assert.Equal("43", top.diamondText.Content);
    }

    /// <summary>
    /// The offset is the distance travelled, less whole tiles: 8 s at 30 is 240, and 240 - 220 =
    /// 20. Exactly one tile gives 0, and so does a tile of no width.
    /// </summary>
    [Theory]
    // seconds of scrolling, speed, tile (width + spacing) => offset
    [InlineData(0, 30, 220, 0)]
    [InlineData(1, 30, 220, 30)]
    [InlineData(220.0 / 30, 30, 220, 0)]
    [InlineData(8, 30, 220, 20)]
    [InlineData(5, 30, 0, 0)]
    public void A_scrolling_row_wraps_every_tile(double seconds, float speed, float tile, float offset) =>
        Assert.Equal(offset, MoveText.Offset((float)seconds, speed, tile), 2);

    /// <summary>
    /// The quotient is rounded to the nearest whole number: 2.5 goes to 2, 3.5 to 4, and 0.4 leaves
    /// no underscore at all.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 2)]
    [InlineData(35, 10, 4)]
    [InlineData(10, 10, 1)]
    [InlineData(4, 10, 0)]
    public void An_underline_holds_as_many_underscores_as_fit_halves_to_even(float width, float underscore, int n) =>
        Assert.Equal(n, LineText.Count(width, underscore));

    [Fact]
    public void A_scrolling_row_waits_a_second_then_moves_left_and_a_restart_puts_it_back()
    {
        using var world = new GameWorld();
        var row = UIObject.Create("Row");
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        // The tile must be in the row before it is measured; its width of 200 plus the spacing of
        // 20 gives the expected 220.
        UIObject.Create("Tile", row.Transform).Rect().SizeDelta = new Vector2(200, 40);
        var move = row.AddComponent<MoveText>();
        var start = row.Transform.LocalPosition;
        move.GetTileSize();
        Assert.Equal(220, move.TileSize);
        // 0.9 seconds is still inside the wait; the next 0.3 bring it to 1.2, past the one-second
        // mark.
        world.Run(0.9);
        Assert.False(move.IsMoving);
        world.Run(0.3);
        Assert.True(move.IsMoving);
        world.Run(1);
        Assert.True(row.Transform.LocalPosition.X < start.X - 5);
        // Measuring again is also the restart: the row returns to its first position and stops
        // moving.
        move.GetTileSize();
        Assert.Equal(start, row.Transform.LocalPosition);
        Assert.False(move.IsMoving);
    }

    [Fact]
    public void An_underlined_text_gets_a_stretched_copy_of_underscores_and_nothing_else()
    {
        using var world = new GameWorld();
        var text = UIObject.Create("Link").AddComponent<Text>();
        text.FontSize = 24;
        text.Content = "Read the agreement";
        text.SceneObject.AddComponent<LineText>();
        // The underline is looked for only after a step has run on the new component.
        world.Step();
        var line = text.Transform.GetChild(0).SceneObject;
        Assert.Equal("Underline", line.Name);
        // A copy that kept this component could go on to underline itself.
        Assert.Null(line.GetComponent<LineText>());
        var underline = line.GetComponent<Text>()!;
        Assert.Matches("^_{2,}$", underline.Content);
        var rt = line.Rect();
        // Anchors from zero to one tie the copy to its parent's whole area, so it follows the
        // text's size.
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
        // A missing text must be accepted without an exception.
        LineText.CreateLink(null);
    }
}

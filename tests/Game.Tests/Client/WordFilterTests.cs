/*
 * Pins down how the word filter finds and masks listed words: the letters must come in order, case
 * is ignored, and a limited number of other characters may stand between them. Most tests hand a
 * list straight to With and call Filter. The last two run a client and step it until filterWords
 * is set, because the list arrives only some time after the start.
 */
using AnimalPark.Engine;

namespace ClientTests;

public class WordFilterTests
{
    static WordFilterModule With(params string[] words) => new() { filterWords = words };

    /// <summary>
    /// The third argument of Filter, 1 here, limits the foreign characters between two letters:
    /// "axbxc" has one in each gap and matches, "axxbc" has two in a row and does not. In "a a b"
    /// the second a would match by itself, but the search does not go back to it after the try from
    /// the first a fails.
    /// </summary>
    [Theory]
    [InlineData("abc", "axbxc", true, "*****")]
    [InlineData("abc", "axxbc", false, "axxbc")]
    [InlineData("abc", "ABC", true, "***")]
    [InlineData("ABC", "zabcz", true, "z***z")]
    [InlineData("ab", "a a b", false, "a a b")]
    [InlineData("ab", "ab-ab", true, "**-**")]
    [InlineData("a*b", "ab", true, "**")]
    [InlineData("", "anything", false, "anything")]
    [InlineData("傻逼", "你傻x逼", true, "你***")]
    public void Words_match_loosely_and_the_whole_span_is_masked(string word, string text, bool found, string result)
    {
        var filter = With(word);
        Assert.Equal(found, filter.Filter(text, out var masked, 1, false, false, "*"));
        Assert.Equal(result, masked);
    }

    [Fact]
    public void Check_only_stops_at_the_first_word_and_leaves_the_trimmed_text()
    {
        var filter = With("zzz", "bad");
        // The trimmed text comes back unmasked although "bad" was found. In the second call the
        // fifth argument is false and the spaces stay.
        Assert.True(filter.Filter("  so bad  ", out var result, 1, true, true, "*"));
        Assert.Equal("so bad", result);
        Assert.False(filter.Filter("  fine  ", out result, 1, true, false, "*"));
        Assert.Equal("  fine  ", result);
    }

    [Fact]
    public void Every_word_of_the_list_is_tried_in_turn()
    {
        var filter = With("cat", "", "dog");
        Assert.True(filter.Filter("catdog", out var result, 0, false, false, "#"));
        Assert.Equal("######", result);
    }

    [Fact]
    public void Before_the_list_has_loaded_nothing_is_found()
    {
        var filter = new WordFilterModule();
        Assert.False(filter.Filter("fuck", out var result, 1, false, false, "*"));
        Assert.Equal("fuck", result);
    }

    [Fact]
    public void A_mask_that_is_also_a_letter_of_a_word_cannot_mask_for_ever()
    {
        var filter = With("a");
        Assert.False(filter.Filter("aaa", out var result, 1, false, false, "A"));
        Assert.Equal("aaa", result);
        // A mask of two characters raises even though "x" contains no listed word.
        Assert.Throws<ArgumentException>(() => filter.Filter("x", out _, 1, false, false, "**"));
    }

    [Fact]
    public void The_list_loads_from_its_resource_when_the_client_gets_ready()
    {
        using var h = new ClientHarness();
        // Registered before the client starts, so that its load reads this text.
        AnimalPark.Engine.Resources.Register(WordFilterModule.ResourceName, new TextAsset("WordFilter", "bad\r\n\r\nworse\nword"));
        var client = h.StartClientAndWait();
        Assert.Null(client.WordFilter.filterWords);
        h.StepUntil(() => client.WordFilter.filterWords is not null, "the word list");
        // Split at CR LF only: the lone LF stays inside a word.
        Assert.Equal(["bad", "", "worse\nword"], client.WordFilter.filterWords!);
    }

    [Fact]
    public void The_shipped_list_masks_a_rude_name()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        h.StepUntil(() => client.WordFilter.filterWords is not null, "the word list");
        Assert.True(client.WordFilter.Filter("Fu_ck the cat", out var result, 1, false, false, "*"));
        Assert.Equal("***** the cat", result);
        Assert.False(client.WordFilter.Filter("Fluffy", out _, 1, false, false, "*"));
        Assert.DoesNotContain("", client.WordFilter.filterWords!);
    }
}

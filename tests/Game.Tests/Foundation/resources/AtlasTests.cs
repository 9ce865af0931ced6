/*
 * Checks two sprite tables that pair a list of names with a list of sprites by index and then
 * answer lookups by name. Atlas builds its table on the first lookup if it was never woken,
 * whereas AtlasPro builds it while being loaded through its registered factory. In both, the first
 * of two equal names wins, and a null sprite is logged and found as null.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Localization;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.AssetLoading;

public class AtlasTests
{
    static Sprite Named(string name) => Sprite.FromPainter(2, 2, _ => { }, name: name);

    [Fact]
    public void Sprites_are_found_by_name_with_the_first_of_a_name_winning()
    {
        using var game = new HeadlessGame();
        Sprite a = Named("a"), b = Named("b"), a2 = Named("a again");
        // By index: land_1 is a, empty has no sprite, land_2 is b, and the second land_1 loses to
        // the first.
        var atlas = new Atlas { SpriteNames = ["land_1", "empty", "land_2", "land_1"], Sprites = [a, null, b, a2] };
        Assert.Null(atlas.Dics); // never woken: built on the first lookup

        Assert.Same(a, atlas.GetSprite("land_1"));
        Assert.Same(b, atlas.GetSprite("land_2"));
        Assert.Null(atlas.GetSprite("empty"));
        Assert.Null(atlas.GetSprite("LAND_1"));
        // The error comes from building the table, so several lookups still log it once.
        Assert.Equal(1, game.Count(LogLevel.Error, "null sprite for empty"));
    }

    [Fact]
    public void An_atlas_without_sprites_finds_nothing_and_loads_language_first()
    {
        using var game = new HeadlessGame();
        Assert.Null(new Atlas().GetSprite("x"));

        var plain = new Atlas { SpriteNames = ["x"], Sprites = [Named("plain")] };
        var zh = new Atlas { SpriteNames = ["x"], Sprites = [Named("zh")] };
        AnimalPark.Engine.Resources.Register("Atlas/Icons", plain);
        AnimalPark.Engine.Resources.Register("zh/Atlas/Icons", zh);
        Assert.Equal("plain", LResources.Load<Atlas>("Atlas/Icons")?.GetSprite("x")?.Name);
        Loc.Init(LanguageEnum.zh);
        // The zh path is now tried first. The lower-case path still matches, although sprite names
        // are case-sensitive.
        Assert.Equal("zh", LResources.Load<Atlas>("atlas/icons")?.GetSprite("x")?.Name);
    }

    [Fact]
    public void A_registered_atlas_builds_its_table_as_it_loads_and_names_itself_in_errors()
    {
        using var game = new HeadlessGame();
        Sprite a = Named("a"), a2 = Named("a again");
        var made = 0;
        AtlasPro.Register("Sprites", () =>
        {
            made++;
            return new AtlasPro { Name = "Sprites", spriteNames = ["land_1", "gap", "land_1"], sprites = [a, null, a2] };
        });
        var atlas = LResources.Load<AtlasPro>("Sprites")!;
        Assert.Same(a, atlas.GetSprite("land_1"));
        Assert.Null(atlas.GetSprite("gap"));
        // The second load returns the same object without running the factory again, so made stays
        // at 1.
        Assert.Same(atlas, LResources.Load<AtlasPro>("Sprites"));
        Assert.Equal(1, made);
        Assert.Equal(1, game.Count(LogLevel.Error, "null sprite for Sprites"));

        // Never loaded: no table, and no lazy build.
        Assert.Null(new AtlasPro { spriteNames = ["x"], sprites = [a] }.GetSprite("x"));
    }
}

using AnimalPark.Engine;
using VeyPlugin.Localization;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.AssetLoading;

public class AtlasTests
{
    [Fact]
    public void Sprites_are_found_by_name_with_the_first_of_a_name_winning()
    {
        using var game = new HeadlessGame();
        Sprite a = new("a"), b = new("b"), a2 = new("a again");
        var atlas = new Atlas { SpriteNames = ["land_1", "empty", "land_2", "land_1"], Sprites = [a, null, b, a2] };
        Assert.Null(atlas.Dics); // never woken: built on the first lookup

        Assert.Same(a, atlas.GetSprite("land_1"));
        Assert.Same(b, atlas.GetSprite("land_2"));
        Assert.Null(atlas.GetSprite("empty"));
        Assert.Null(atlas.GetSprite("LAND_1"));
        Assert.Equal(1, game.Count(LogLevel.Error, "null sprite for empty"));
    }

    [Fact]
    public void An_atlas_without_sprites_finds_nothing_and_loads_language_first()
    {
        using var game = new HeadlessGame();
        Assert.Null(new Atlas().GetSprite("x"));

        var plain = new Atlas { SpriteNames = ["x"], Sprites = [new Sprite("plain")] };
        var zh = new Atlas { SpriteNames = ["x"], Sprites = [new Sprite("zh")] };
        AnimalPark.Engine.Resources.Register("Atlas/Icons", plain);
        AnimalPark.Engine.Resources.Register("zh/Atlas/Icons", zh);
        Assert.Equal("plain", LResources.Load<Atlas>("Atlas/Icons")?.GetSprite("x")?.Name);
        Loc.Init(LanguageEnum.zh);
        Assert.Equal("zh", LResources.Load<Atlas>("atlas/icons")?.GetSprite("x")?.Name);
    }
}

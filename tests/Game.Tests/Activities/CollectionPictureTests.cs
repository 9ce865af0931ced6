using System.Numerics;
using System.Security.Cryptography;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

namespace Game.Tests.Activities;

/// <summary>The painted pictures of the collection: one per entry in its category's atlas, each its own.</summary>
public class CollectionPictureTests
{
    [Fact]
    public void Every_entry_has_its_own_picture_in_its_category_atlas_and_the_same_one_every_run()
    {
        using var world = new GameWorld();
        var configs = DataConfig.Ins!.GetTuJianConfigs();
        for (var category = 0; category < 6; category++)
        {
            var atlas = UResources.Load<Atlas>(CollectionIcons.AtlasNames[category])!;
            var seen = new Dictionary<string, string>();
            foreach (var c in configs.Where(c => c.no / 10000 == category))
            {
                var sprite = DataConfig.GetSpriteByNameAndType(c.name, category);
                Assert.NotNull(sprite);
                Assert.Same(sprite, atlas.GetSprite(c.name));
                var texture = (PixelTexture)sprite!.Texture;
                var hash = Convert.ToHexString(SHA256.HashData(texture.Pixels));
                Assert.False(seen.TryGetValue(hash, out var twin), $"{c.name} looks just like {twin}");
                seen[hash] = c.name;
                // Painted on most of the square, not a speck.
                var inked = 0;
                for (var i = 3; i < texture.Pixels.Length; i += 4) if (texture.Pixels[i] > 128) inked++;
                Assert.True(inked > texture.Width * texture.Height / 6, $"{c.name}: only {inked} painted pixels");
            }
        }
        Assert.Null(DataConfig.GetSpriteByNameAndType(configs[0].name, 6));
        Assert.NotNull(UResources.Load<Sprite>(CollectionIcons.UnknownPath));
        // The same name paints the same picture.
        Assert.Equal(CollectionIcons.Paint(3, "x", 2, "carp").Pixels, CollectionIcons.Paint(3, "x", 2, "carp").Pixels);
    }

    const int Columns = 8, Cell = 62, Pitch = 66, Top = 20;

    [SkippableFact]
    public void Each_category_draws_as_a_sheet_of_pictures()
    {
        var shots = GameWorld.InWindow("collection pictures", world =>
        {
            var configs = DataConfig.Ins!.GetTuJianConfigs();
            var paths = new List<string>();
            for (var category = 0; category < 6; category++)
            {
                var root = UIObject.Create("Sheet" + category);
                var canvas = root.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = 1000;
                root.Rect().StretchToParent();
                var back = UIObject.Create("backdrop", root.Transform);
                back.Rect().StretchToParent();
                back.AddComponent<Image>().Color = ScreenKit.Card;
                var entries = configs.Where(c => c.no / 10000 == category).ToList();
                for (var i = 0; i < entries.Count; i++)
                {
                    var rt = UIObject.Create(entries[i].name, root.Transform).Rect();
                    rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
                    rt.AnchoredPosition = new Vector2(6 + i % Columns * Pitch, -(Top + i / Columns * Pitch));
                    rt.SizeDelta = new Vector2(Cell);
                    rt.SceneObject.AddComponent<Image>().Sprite = DataConfig.GetSpriteByNameAndType(entries[i].name, category);
                }
                world.Frames(3);
                paths.Add(world.Shoot(CollectionIcons.AtlasNames[category]));
                SceneObject.Destroy(root);
                world.Frames(1);
            }
            return paths;
        });
        foreach (var path in shots)
        {
            using var png = Png.Load(path);
            Assert.True(png.DistinctColours() > 40, $"{path}: a dull sheet");
        }
    }
}

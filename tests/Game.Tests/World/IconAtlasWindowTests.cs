/*
 * Draws the sprites of the icon atlas in a grid in a real window and checks the saved picture cell
 * by cell. `Run` is handed to `GameWorld.InWindow`, builds the grid and returns the shot with the
 * number of sprites; the test then works from the picture alone. Both halves compute the cell
 * places from the same constants and the same formula, so a change of layout in one must be made
 * in the other.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.App;
using Game.Tests.GameState;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

namespace Game.Tests.World;

/// <summary>All icons of the atlas drawn in a real window under Xvfb, as a list row would show them.</summary>
public class IconAtlasWindowTests
{
    /// <summary>
    /// Eight columns of 66 pixels after a left margin of 6 end at x = 534; a 60 pixel icon leaves 3
    /// pixels free on each side of its cell.
    /// </summary>
    const int Columns = 8;
    const int Size = 60;
    const int Pitch = 66;
    const int Top = 40;
    static readonly Color Backdrop = Color.FromBytes(0xFF, 0xF8, 0xE7);

    [SkippableFact]
    public void Every_icon_draws_with_ink_in_a_grid()
    {
        var (shot, count) = GameWorld.InWindow("icon atlas", Run);

        Assert.NotNull(shot);
        var png = Png.Load(shot);
        var (br, bg, bb, _) = Backdrop.ToBytes();
        var blank = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Place 9 is column 1 of row 1: x0 = 6 + 66 + 3 = 75 and y0 = 40 + 66 + 3 = 109.
            var x0 = 6 + i % Columns * Pitch + (Pitch - Size) / 2;
            var y0 = Top + i / Columns * Pitch + (Pitch - Size) / 2;
            var ink = 0;
            var colours = new HashSet<int>();
            for (var y = y0; y < y0 + Size; y++)
                for (var x = x0; x < x0 + Size; x++)
                {
                    var c = png.Rgb(x, y);
                    // Keeps the high four bits of each channel, ABCDEF becoming 0A0C0E, so small
                    // shading differences do not count as colours.
                    colours.Add(c >> 4 & 0x0F0F0F);
                    if (Math.Abs((c >> 16 & 255) - br) + Math.Abs((c >> 8 & 255) - bg) + Math.Abs((c & 255) - bb) > 40) ink++;
                }
            // A cell needs at least 900 of its 3600 pixels off the backdrop and six coarse
            // colours. Failing places are gathered so that one run names them all.
            if (ink < Size * Size / 4 || colours.Count < 6) blank.Add(i);
        }
        Assert.True(blank.Count == 0, "icons without ink at grid places " + string.Join(", ", blank));
        // Nothing drawn outside the grid but the backdrop.
        var below = png.Rgb(270, Top + (count + Columns - 1) / Columns * Pitch + 20);
        // The row count is rounded up: 17 icons fill 3 rows, so the probe sits at y = 40 + 198 +
        // 20 = 258.
        Assert.Equal((br << 16) | (bg << 8) | bb, below);
    }

    static (string shot, int count) Run(GameWorld world)
    {
        var atlas = UResources.Load<AtlasPro>(IconAtlas.ResourceName)!;
        var root = UIObject.Create("IconGrid");
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        root.Rect().StretchToParent();
        var back = UIObject.Create("backdrop", root.Transform);
        back.Rect().StretchToParent();
        back.AddComponent<Image>().Color = Backdrop;
        var sprites = atlas.sprites!;
        for (var i = 0; i < sprites.Length; i++)
        {
            var cell = UIObject.Create(sprites[i]!.Name, root.Transform);
            var rt = cell.Rect();
            // Anchor and pivot sit at the top left corner, so the offset below has a negative y
            // for going down, while the picture check counts y downwards from the top.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(6 + i % Columns * Pitch + (Pitch - Size) / 2f, -(Top + i / Columns * Pitch + (Pitch - Size) / 2f));
            rt.SizeDelta = new Vector2(Size);
            var image = cell.AddComponent<Image>();
            image.Sprite = sprites[i];
        }
        // The new objects need frames to be drawn before the shot is taken.
        world.Frames(3);
        return (world.Shoot("grid"), sprites.Length);
    }
}

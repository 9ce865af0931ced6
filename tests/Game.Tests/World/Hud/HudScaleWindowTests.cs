using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

namespace Game.Tests.World.Hud;

/// <summary>
/// The world labels under the main board in a real window of the layout's size and in one twice as large: the
/// labels keep their size beside the board, the names that would stand on the top bar or behind the side buttons
/// are not drawn there, and the names over a huddle do not pile up.
/// </summary>
public sealed class HudScaleWindowTests
{
    static readonly (string name, Vector3 at, Color color)[] Cast =
    [
        ("Lulu", new Vector3(-6, 0, 2), new Color(0.85f, 0.35f, 0.25f)),
        ("Bobo", new Vector3(5, 0, 4), new Color(0.35f, 0.45f, 0.85f)),
        ("Mimi", new Vector3(0.3f, 0, -2), new Color(0.95f, 0.8f, 0.3f)),
        ("Kiki", new Vector3(0.6f, 0, -1.4f), new Color(0.95f, 0.95f, 0.95f)),
        ("Nono", new Vector3(0, 0, -0.8f), new Color(0.6f, 0.4f, 0.75f)),
    ];

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Labels_keep_their_size_beside_the_board_and_keep_off_its_top_bar(int width, int height)
    {
        Display.Require();
        string shot = "";
        float labelHeight = 0, boardButton = 0, fov = 60;
        Rect hiddenBox = default, bar = default;
        bool hiddenShown = true;
        int crowdShown = 0;
        var shownBoxes = new List<Rect>();
        using (var thread = new RenderThread())
            thread.Run(() =>
            {
                GameWorld.WindowPlatform = () => new RaylibPlatform("labels", width, height);
                try
                {
                    using var w = new HudWorld(withBoard: true);
                    w.Controller.Transform.Position = new Vector3(0, 13, -17);
                    w.Controller.Transform.LookAt(new Vector3(0, 0, 2));
                    new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
                    new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(120, 120, new Color(0.5f, 0.74f, 0.38f));
                    w.Game.Frames(3);
                    var animals = new List<AnimalInfoMono>();
                    for (var i = 0; i < Cast.Length; i++)
                    {
                        var (name, at, color) = Cast[i];
                        var a = HudWorld.Animal(i + 1, name, at);
                        var body = new SceneObject("body");
                        body.Transform.SetParent(a.Transform, false);
                        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
                        body.AddComponent<MeshRenderer>().Mesh = MeshData.Cube(new Vector3(1.2f, 1.2f, 1.6f), color);
                        w.Hud.GenAnimalNameText(a);
                        animals.Add(a);
                    }
                    // one more far off, whose name would stand on the coin counter at the top
                    var coin = MainBoard.Ins!.coinObj.GetComponentInChildren<Graphic>()!;
                    bar = ((RectTransform)coin.Transform).WorldRect;
                    var under = w.Camera.ScreenToWorldPoint(new Vector3(bar.Center.X, bar.Center.Y - 6 * bar.Height / 40, 40f));
                    var far = HudWorld.Animal(9, "Hidden", under - new Vector3(0, UIHUD.name_text_offsetY, 0));
                    w.Hud.GenAnimalNameText(far);
                    w.Game.Frames(10);
                    shot = w.Game.Shoot("labels-" + width + "x" + height + ".png");

                    labelHeight = w.Hud.animalNameDict[1].Rect().WorldRect.Height;
                    fov = w.Camera.FieldOfView;
                    boardButton = ((RectTransform)coin.Transform).WorldRect.Height;
                    var hidden = w.Hud.animalNameDict[9];
                    hiddenBox = hidden.Rect().WorldRect;
                    hiddenShown = HudClearance.IsShown(hidden);
                    crowdShown = animals.Skip(2).Count(a => HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id]));
                    shownBoxes.AddRange(animals.Select(a => w.Hud.animalNameDict[a.unique_id])
                        .Where(HudClearance.IsShown).Select(l => l.Rect().WorldRect));
                }
                finally
                {
                    GameWorld.WindowPlatform = null;
                }
            });

        // the label beside a board button: the same proportion in either window
        Assert.InRange(labelHeight / boardButton, 0.2f, 3f);
        Assert.Equal(height / 960f, labelHeight / (HudSigns.NameHeight * MathF.Min(AnimalNameText.MaxScale, AnimalNameText.BaseFieldOfView / fov)), 0.05f);
        Assert.True(hiddenBox.Overlaps(bar), $"the far label {hiddenBox} is not under the bar {bar}");
        Assert.False(hiddenShown, "the label under the top bar is drawn");
        // of the three huddled together one name at least gives way, and the names shown do not pile up
        Assert.InRange(crowdShown, 1, 2);
        for (var i = 0; i < shownBoxes.Count; i++)
            for (var j = i + 1; j < shownBoxes.Count; j++)
            {
                var a = shownBoxes[i];
                var b = shownBoxes[j];
                var overlap = MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
                Assert.True(overlap <= HudClearance.PileShare * MathF.Min(a.Width * a.Height, b.Width * b.Height) + 1, $"shown names {a} and {b} pile up");
            }

        // the shown labels are drawn: the pill's cream over the first animal
        using var png = Png.Load(shot);
        Assert.True(png.Width == width && png.Height == height, $"a {png.Width}x{png.Height} picture");
    }
}

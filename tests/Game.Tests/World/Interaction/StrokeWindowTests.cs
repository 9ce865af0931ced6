using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

namespace Game.Tests.World.Interaction;

/// <summary>
/// A stroke seen close up in a real window under Xvfb: a modelled animal on the board, the finger held on it. The
/// hand, the hearts rising off its back and the animal itself must all be in the picture.
/// </summary>
[Collection("Window")]
public sealed class StrokeWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void A_stroke_close_up_shows_the_hand_and_hearts_with_the_animal_in_sight()
    {
        window.Require();
        string stroking = "", without = "";
        Rect hand = default;
        Vector2 animalAt = default;
        window.Thread.Run(() =>
        {
            GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
            try
            {
                using var w = new BoardWorld();
                new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
                new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, new Color(0.45f, 0.75f, 0.35f));
                var model = AnimalModels.Build(AnimalKinds.All[0]);
                model.Transform.SetParent(w.Animal.Transform, false);
                w.Animal.modelHeight = model.GetComponent<AnimalModel>()!.ModelHeight;
                var cam = w.CameraController.Transform;
                cam.Position = w.Animal.Transform.Position + new Vector3(0, 6, -12);
                cam.LookAt(w.Animal.Transform.Position);
                // the stroke's help tip was seen before
                Prefs.SetString("stroke_guide_pic_1", "stroke_guide_pic");
                w.Power = 100;
                var board = w.Open();
                w.Run(2.5);
                board.OnStrokeBtnClick();
                w.Run(1.5);
                var camera = w.CameraController.Camera;
                var s = camera.WorldToScreenPoint(w.Animal.Transform.Position + new Vector3(0, w.Animal.modelHeight * 0.5f, 0));
                animalAt = new Vector2(s.X, s.Y);
                w.Input.MousePosition = animalAt;
                w.Input.MouseButtons[0] = true;
                w.Run(1.1);
                hand = board.stroke.WorldRect;
                stroking = w.Game.Shoot("stroke-close-up.png");
                // the same frame without the animal: what of the picture is the animal
                model.SetActive(false);
                without = w.Game.Shoot("stroke-close-up-no-animal.png");
                model.SetActive(true);
                w.Input.MouseButtons[0] = false;
                w.Step(2);
            }
            finally
            {
                GameWorld.WindowPlatform = null;
            }
        });

        using var shot = Png.Load(stroking);
        using var bare = Png.Load(without);
        int cream = 0, ink = 0, pink = 0, animal = 0, samples = 0;
        for (var y = 0; y < shot.Height; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b) = shot.At(x, y);
                var inHand = hand.Contains(new Vector2(x, y));
                if (inHand && r > 235 && g > 230 && b > 200) cream++;
                if (inHand && r < 110 && g < 90 && b < 70) ink++;
                // pink hearts round the animal, outside the hand's own palm heart
                if (!inHand && r > 200 && g < 150 && b > 100 && b < 200) pink++;
                if (Vector2.Distance(new Vector2(x, y), animalAt) < 160)
                {
                    samples++;
                    var (r2, g2, b2) = bare.At(x, y);
                    if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 40) animal++;
                }
            }
        Assert.True(cream > 150, $"no cream hand in {hand} ({cream})");
        Assert.True(ink > 30, $"the hand has no outline ({ink})");
        Assert.True(pink > 15, $"no hearts round the animal ({pink})");
        // the animal is a large part of the middle of the close-up, not hidden under the hand
        Assert.True(animal > samples / 8, $"only {animal} of {samples} pixels round the animal are the animal");
    }
}

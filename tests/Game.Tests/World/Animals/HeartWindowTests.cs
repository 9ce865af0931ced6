/*
 * Renders a small scene with a sun, a ground plane, a box for the animal and its heart, then
 * judges the picture by its colours. The scene is built, stepped and captured to a PNG on a render
 * thread, which also projects the heart and the animal to screen points; the test thread then
 * loads the file and counts pixels around those points. It needs a display, which Display.Require
 * asks for first.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.TestSupport;

namespace Game.Tests.World.Animals;

/// <summary>The double-love heart drawn for real over an animal: a window under Xvfb, its pixels read back.</summary>
public sealed class HeartWindowTests
{
    [SkippableFact]
    public void The_heart_floats_pink_with_its_gleam_over_the_animal()
    {
        Display.Require();
        string? path = null;
        // Declared out here because the lambda fills them on the render thread and the pixel
        // checks read them after it has ended.
        Vector3 heartOnScreen = default, animalOnScreen = default;
        using (var thread = new RenderThread())
            thread.Run(() =>
            {
                using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-heart", Window = true });
                GameData.DoubleLoveInterval = 1e6f;
                GameData.LoveInterval = 1e6f;
                new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
                new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(30, 30, new Color(0.45f, 0.75f, 0.35f));
                var part = new SceneObject("Part");
                var animal = new SceneObject("Animal");
                animal.Transform.SetParent(part.Transform, false);
                animal.AddComponent<MeshRenderer>().Mesh = MeshData.Cube(new Vector3(1.2f, 1f, 0.8f), new Color(0.95f, 0.85f, 0.6f));
                var collider = animal.AddComponent<BoxCollider>();
                collider.Size = new Vector3(1.2f, 1f, 0.8f);
                var ai = AnimalController.EnsureBehaviour(animal);
                // A sky animal does not walk, so it stays in front of the camera while the frames
                // run.
                ai._moveArea = MoveArea.Sky;
                ai.modelHeight = 1f;
                animal.Transform.Position = new Vector3(0, 0.5f, 0);
                var cam = new SceneObject("camera") { Tag = "MainCamera" };
                var camera = cam.AddComponent<AnimalPark.Engine.Rendering.Camera>();
                camera.FieldOfView = 40;
                cam.Transform.Position = new Vector3(0, 2.5f, -7f);
                cam.Transform.LookAt(new Vector3(0, 1.3f, 0));

                ai.ShowLoveByGuide();
                engine.Step(10);
                var heart = ai.Heart!;
                heartOnScreen = camera.WorldToScreenPoint(heart.Transform.Position);
                animalOnScreen = camera.WorldToScreenPoint(animal.Transform.Position);
                path = Screenshots.PathFor("heart-over-animal.png");
                Assert.True(engine.Capture(path), "capture failed");
                engine.Step();
            });

        using var shot = Png.Load(path!);
        int pink = 0, gleam = 0;
        // The window is 121 by 121, or 14641 pixels, centred on the heart, so the 1500 pink ones
        // asked for are about a tenth.
        for (var dy = -60; dy <= 60; dy++)
            for (var dx = -60; dx <= 60; dx++)
            {
                var (r, g, b) = shot.At(heartOnScreen.X + dx, heartOnScreen.Y + dy);
                // Pink wants red well over green and a middling blue: (240, 100, 150) counts,
                // while (200, 145, 120) fails, as 200 is not over 145 + 60.
                if (r > 180 && g < 150 && b > 90 && b < 200 && r > g + 60) pink++;
                if (r > 220 && g > 200 && b > 200) gleam++;
            }
        Assert.True(pink > 1500, $"{pink} pink pixels around the heart at {heartOnScreen}");
        Assert.True(gleam > 10, $"{gleam} gleam pixels");
        // the heart is above the animal, which is drawn in its own colour
        Assert.True(heartOnScreen.Y > animalOnScreen.Y + 40);
        // Red tells the box from the ground: before lighting, the box's 0.95 is about 242 of 255
        // and the ground's 0.45 about 115.
        var (ar, ag, ab) = shot.At(animalOnScreen.X, animalOnScreen.Y);
        Assert.True(ar > 150 && ag > 120 && ab < ag, $"animal colour {(ar, ag, ab)}");
    }
}

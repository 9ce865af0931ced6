using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World.Presentation;

/// <summary>An animal as the presentation helpers see it: a transform and a model height.</summary>
public sealed class FigureStandIn : Component, IAnimalFigure
{
    public float ModelHeight { get; set; } = 2f;
}

/// <summary>A headless engine with a main camera; the presentation camera is put back when it ends.</summary>
public sealed class PresentationScene : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly Camera Camera;

    public PresentationScene()
    {
        Rng.Seed(4242);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 10, -30);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 50;
    }

    public static float Frame => 1f / 60f;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps frames worth at least this many seconds.</summary>
    public void Run(float seconds) => Engine.Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    public FigureStandIn Animal(string name, Vector3 at, float height = 2f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<FigureStandIn>();
        a.ModelHeight = height;
        return a;
    }

    /// <summary>Live particles in an effect's whole tree.</summary>
    public static int Particles(SceneObject effect) =>
        effect.GetComponentsInChildren<ParticleSystem>(true).Sum(static p => p.ParticleCount);

    public void Dispose()
    {
        PresentationCamera.Reset();
        Engine.Dispose();
    }
}

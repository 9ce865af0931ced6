using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World.Cameras;

/// <summary>
/// A headless engine (540 x 960, frames of 1/60 s) with the main camera and its controller on one object.
/// The mouse drives the engine's input; <see cref="Fingers"/> stands in for a device with several touches.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly HeadlessEngine Engine = new();
    public readonly CameraController Controller;
    public readonly AnimalPark.Engine.Rendering.Camera Camera;

    public CameraRig(Vector3 position, Vector3 euler, float fieldOfView = 60f, Action<CameraController>? setUp = null)
    {
        Engine.Platform.FrameSeconds = Frame;
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.SetActive(false);
        Camera = o.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        Camera.FieldOfView = fieldOfView;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        Controller = o.AddComponent<CameraController>();
        setUp?.Invoke(Controller);
        o.SetActive(true);
    }

    public Transform Transform => Controller.Transform;

    public InputFrame Input => Engine.Platform.Input;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps until the condition holds; the number of frames taken, or -1.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        return condition() ? maxFrames : -1;
    }

    public void MouseTo(Vector2 p) => Input.MousePosition = p;

    /// <summary>Presses at a point (one frame), drags to another (one frame) and holds there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        MouseTo(from);
        Step();
        Input.MouseButtons[0] = true;
        Step();
        MouseTo(to);
        Step();
    }

    public void Release()
    {
        Input.MouseButtons[0] = false;
        Step();
    }

    /// <summary>An object on the "Animal" layer with a sphere collider and the animal behaviour.</summary>
    public static AnimalAI MakeAnimal(string name, Vector3 position, float radius = 2f, int? layer = null)
    {
        var o = new SceneObject(name) { Layer = layer ?? GameLayers.Animal };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<AnimalAI>();
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Touches set by the test, for the steps that need two fingers.</summary>
public sealed class Fingers : CameraPointer
{
    public readonly List<Touch> Touches = new();
    public readonly Dictionary<string, float> Axes = new();

    public override int TouchCount => Touches.Count;
    public override Touch GetTouch(int index) => Touches[index];
    public override bool PrimaryDown => Touches.Count > 0 && Touches[0].Phase == TouchPhase.Began;
    public override bool PrimaryHeld => Touches.Count > 0 && Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    public override bool PrimaryUp => Touches.Count > 0 && Touches[0].Phase == TouchPhase.Ended;
    public override Vector2 PrimaryPosition => Touches.Count > 0 ? Touches[0].Position : Vector2.Zero;
    public override bool MouseDown => false;
    public override bool MouseHeld => false;
    public override float GetAxis(string name) => Axes.GetValueOrDefault(name);

    public void Set(params (Vector2 at, TouchPhase phase)[] touches)
    {
        Touches.Clear();
        for (var i = 0; i < touches.Length; i++) Touches.Add(new Touch(i, touches[i].at, Vector2.Zero, touches[i].phase));
    }
}

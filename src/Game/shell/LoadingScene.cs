using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>
/// The first scene, "Loading": the three screen stacks, which outlive it, and a camera that shows the sky colour
/// until the park is there. The root stack boots the game when it starts.
/// </summary>
public static class LoadingScene
{
    public const string Name = Client.FirstScene;

    /// <summary>Toasts show over every screen and over the tutorial panel.</summary>
    public const int TipSortingOrder = 2000;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build()
    {
        // The screens' root first: it fits every screen stack to the window and its safe area.
        UIRoot.Create();
        // The stacks the boot and its screens use come first, so they are there when the root stack starts.
        var tip = UIObject.Create("ModTip");
        tip.AddComponent<Canvas>().SortingOrder = TipSortingOrder;
        tip.AddComponent<ModTip>();
        SceneObject.DontDestroyOnLoad(tip);

        var tutorial = UIObject.Create("ModTutorial");
        tutorial.AddComponent<Canvas>().SortingOrder = ModTutorial.SortingOrder;
        tutorial.AddComponent<ModTutorial>();
        SceneObject.DontDestroyOnLoad(tutorial);

        var menu = UIObject.Create("ModMenu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<ModMenu>().BootsGame = true;
        menu.AddComponent<NativeBackPress>();
        SceneObject.DontDestroyOnLoad(menu);

        var cam = new SceneObject("Loading Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = GameScene.SkyBottom;
    }
}

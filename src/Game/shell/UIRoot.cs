using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The root canvas of the game's screens, as the first scene puts it up: the fitter with its game area, safe
/// area and letter-box bars, the black overlay and the UI camera. Screen stacks made on objects of their own
/// are put in its safe area, so every screen and dialog lies inside the fitted area.
/// </summary>
public static class UIRoot
{
    /// <summary>The layout size of every screen: portrait, a unit a pixel in the window the game opens with.</summary>
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    /// <summary>The bars draw over every screen, and the black overlay over the bars.</summary>
    public const int EdgeSortingOrder = 30000;
    public const int BlackSortingOrder = 32000;

    /// <summary>The bars: not quite black, so a bar reads as the window's frame rather than a hole.</summary>
    public static readonly Color EdgeColor = new(0.07f, 0.07f, 0.08f);

    // A new run starts without a root until its first scene puts one up.
    internal static void ResetRun() => UIStack.PlaceNewStack = null;

    /// <summary>The root, made once per run; it outlives scene loads and goes at a restart.</summary>
    public static ScreenFit Create()
    {
        if (ScreenFit.Ins is { } live && EngineObject.Alive(live)) return live;

        var root = UIObject.Create("UIRoot");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // The fitter's sizes assume the reference fits the window whole: the smaller of the two scales.
        scaler.MatchMode = ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();

        var fit = root.AddComponent<ScreenFit>();
        fit.Canvas = canvas;
        fit.GameArea = Centred("GameArea", root.Transform, ReferenceResolution);
        fit.SafeArea = Centred("SafeArea", fit.GameArea, ReferenceResolution);

        var edges = UIObject.Create("Edges", root.Transform);
        edges.Rect().StretchToParent();
        OwnCanvas(edges, EdgeSortingOrder);
        fit.LeftEdge = Edge(edges.Transform, "LeftEdge", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        fit.RightEdge = Edge(edges.Transform, "RightEdge", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        fit.TopEdge = Edge(edges.Transform, "TopEdge", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        fit.BottomEdge = Edge(edges.Transform, "BottomEdge", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));

        BuildBlack(root.Transform);
        root.AddComponent<UICamera>();

        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        UIStack.PlaceNewStack = Adopt;
        AdoptLoose();
        return fit;
    }

    /// <summary>Puts a stack in the safe area, stretched over it, drawing at its own sorting order.</summary>
    public static void Adopt(UIStack stack)
    {
        if (ScreenFit.Ins is not { } fit || !EngineObject.Alive(fit)) return;
        var area = EngineObject.Alive(fit.SafeArea) ? fit.SafeArea! : fit.GameArea;
        if (!EngineObject.Alive(area) || stack.Transform is not RectTransform rt) return;
        rt.SetParent(area, false);
        rt.StretchToParent();
        if (stack.GetComponent<Canvas>() is { } canvas) canvas.OverrideSorting = true;
    }

    // Stacks put up before the root (the order of a scene's objects is the scene's business).
    static void AdoptLoose()
    {
        foreach (var scene in Scenes.AllLoaded())
            foreach (var o in scene.GetRootObjects())
                if (o.GetComponent<UIStack>() is { } stack) Adopt(stack);
    }

    static RectTransform Centred(string name, Transform parent, Vector2 size)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        return rt;
    }

    static void OwnCanvas(SceneObject o, int order)
    {
        var canvas = o.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        o.AddComponent<GraphicRaycaster>();
    }

    static RectTransform Edge(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var o = UIObject.Create(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.Color = EdgeColor;
        // A tap on a bar lands nowhere, not on the world behind it.
        image.RaycastTarget = true;
        o.SetActive(false);
        return rt;
    }

    static void BuildBlack(Transform parent)
    {
        var o = UIObject.Create("Black", parent);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = ReferenceResolution;
        OwnCanvas(o, BlackSortingOrder);
        var image = o.AddComponent<Image>();
        image.Color = Color.Black;
        // The screen coming out of black takes taps at once.
        image.RaycastTarget = false;
        o.AddComponent<FullScreen>();
        var group = o.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        o.AddComponent<Black>().CanvasGroup = group;
    }
}

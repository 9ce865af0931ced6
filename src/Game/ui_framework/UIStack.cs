using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>One instance on the stack: its template, the instance, its own canvas and its stack behaviours.</summary>
public sealed class UIItem
{
    public SceneObject Prefab;
    public SceneObject Instance;
    public Canvas? InstanceCanvas;

    /// <summary>The root's stack behaviours in component order, collected once when the item is made.</summary>
    public IUIStackBehaviour[] UiStackBehaviours;

    public UIItem(SceneObject template, SceneObject instance, Canvas? instanceCanvas)
    {
        Prefab = template;
        Instance = instance;
        InstanceCanvas = instanceCanvas;
        UiStackBehaviours = instance.GetComponents<IUIStackBehaviour>();
    }

    public void SendEnterStack(object?[] args)
    {
        foreach (var b in UiStackBehaviours)
        {
            b.OnUIShow(args);
            // Each behaviour's typed arguments come right after its own show, before the next behaviour's.
            if (b is IUIShowArgsReceiver r) r.ReceiveShowArgs(args);
        }
        // A plain component on the root with only a show-arguments method is reached too, after the screens.
        foreach (var r in Instance.GetComponents<IUIShowArgsReceiver>())
            if (r is not IUIStackBehaviour) r.ReceiveShowArgs(args);
    }

    public void SendLeaveStack()
    {
        foreach (var b in UiStackBehaviours) b.OnUIClose();
    }

    public void SendBeenOverlay()
    {
        foreach (var b in UiStackBehaviours) b.OnUIPause(false);
    }

    public void SendBeenCover()
    {
        foreach (var b in UiStackBehaviours) b.OnUIPause(true);
    }

    public void SendDeOverlay()
    {
        foreach (var b in UiStackBehaviours) b.OnUIResume(false);
    }

    public void SendDeCover()
    {
        foreach (var b in UiStackBehaviours) b.OnUIResume(true);
    }

    internal bool IsPresent => Instance.IsAlive;
}

/// <summary>The instances made together from one list of templates (a backdrop and its dialog, say).</summary>
public sealed class UIGroup : List<UIItem>
{
    /// <summary>The object "Group" that parents the group's instances, when the stack makes group objects.</summary>
    public SceneObject? groupObject;

    public UIStack Stack;

    public UIGroup(UIStack stack, IReadOnlyList<SceneObject?> templates)
    {
        Stack = stack;
        if (stack.CreateGroupObject)
        {
            groupObject = new SceneObject("Group", new RectTransform());
            var rt = groupObject.Rect();
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f);
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            rt.SetParent(stack.Transform, false);
        }
        foreach (var template in templates)
        {
            if (template is null)
            {
                Log.Error($"{stack.Name}: a screen template is missing; its place in the group is left out");
                continue;
            }
            Add(stack.PrefabToUIItem(template, groupObject?.Transform));
        }
        stack.OnUIGroupCreated(this);
    }

    /// <summary>Takes fresh instances from the pool for every item (canvases and behaviours stay as they were).</summary>
    public void Spawn()
    {
        foreach (var item in this)
        {
            item.Instance = Stack.Spawn(item.Prefab);
            if (groupObject is { IsAlive: true } g) item.Instance.Transform.SetParent(g.Transform, true);
        }
    }

    public void SendEnterStack(object?[] args)
    {
        foreach (var item in ToArray())
            if (item.IsPresent) item.SendEnterStack(args);
    }

    public void SendLeaveStack()
    {
        foreach (var item in ToArray())
            if (item.IsPresent) item.SendLeaveStack();
    }

    public void SendBeenOverlay()
    {
        foreach (var item in ToArray())
            if (item.IsPresent) item.SendBeenOverlay();
    }

    public void SendDeOverlay()
    {
        foreach (var item in ToArray())
            if (item.IsPresent) item.SendDeOverlay();
    }

    /// <summary>Returns every instance to the pool (destroyed or kept), then removes the group object.</summary>
    public void Despawn(bool destroy)
    {
        foreach (var item in ToArray()) Stack.Despawn(item.Instance, destroy);
        if (groupObject is not null) EngineObject.Destroy(groupObject);
    }

    internal void SetActive(bool active)
    {
        foreach (var item in this) item.Instance.SetActive(active);
    }
}

/// <summary>A page of the stack: its groups in order, the last on top.</summary>
public sealed class UIPage : LinkedList<UIGroup>
{
    public void SendBeenCover()
    {
        foreach (var group in this.ToArray())
            foreach (var item in group.ToArray()) item.SendBeenCover();
    }

    public void SendDeCover()
    {
        foreach (var group in this.ToArray())
            foreach (var item in group.ToArray()) item.SendDeCover();
    }

    internal void SetActive(bool active)
    {
        foreach (var group in this) group.SetActive(active);
    }
}

/// <summary>
/// The screen stack: pages of groups of screen instances. <see cref="Overlay"/> adds a group on the current page
/// (what lies below stays visible but paused), <see cref="Cover"/> hides the page and starts a new one,
/// <see cref="Back"/> closes the top group and <see cref="BackTo"/> closes groups until a given one is on top.
/// Every visible instance of the current page gets a canvas of its own, sorted from the stack's canvas up.
/// </summary>
public class UIStack : UIPool
{
    public bool CreateGroupObject = true;
    public bool CreateCanvasPerObject = true;
    public int CanvasSortOffset = 20;
    public Canvas? ThisCanvas;

    /// <summary>The pages, the current one on top.</summary>
    [field: NotCloned] public Stack<UIPage> Pages { get; } = new();

    /// <summary>Where a stack made on an object of its own goes: the UI root puts it in the fitted screen area.</summary>
    public static Action<UIStack>? PlaceNewStack;

    protected override void Awake()
    {
        base.Awake();
        ThisCanvas = GetComponent<Canvas>();
        if (Transform.Parent is null) PlaceNewStack?.Invoke(this);
    }

    /// <summary>Told of every group just built, before it is shown.</summary>
    public virtual void OnUIGroupCreated(UIGroup group) { }

    /// <summary>Opens a group of the templates on the current page; the group below is paused but stays visible.</summary>
    public UIGroup Overlay(IReadOnlyList<SceneObject?> templates, params object?[] args)
    {
        if (Pages.Count == 0) Pages.Push(new UIPage());
        var page = Pages.Peek();
        page.Last?.Value.SendBeenOverlay();
        var group = new UIGroup(this, templates);
        page.AddLast(group);
        UpdateCanvasOrder();
        group.SendEnterStack(args);
        return group;
    }

    /// <summary>
    /// Hides the current page and opens the group on a new page. <paramref name="destroyBefore"/> has no effect:
    /// the page below is kept and comes back when the new page closes.
    /// </summary>
    public UIGroup Cover(IReadOnlyList<SceneObject?> templates, bool destroyBefore, params object?[] args)
    {
        _ = destroyBefore;
        if (Pages.Count > 0)
        {
            var current = Pages.Peek();
            current.SendBeenCover();
            current.SetActive(false);
        }
        var page = new UIPage();
        Pages.Push(page);
        var group = new UIGroup(this, templates);
        page.AddLast(group);
        UpdateCanvasOrder();
        group.SendEnterStack(args);
        return group;
    }

    /// <summary>Closes the top group: its instances are destroyed, or returned to the pool when <paramref name="destroy"/> is false.</summary>
    public void Back(bool destroy)
    {
        if (Pages.Count == 0)
        {
            Log.Error("没有任何界面可以回退");
            return;
        }
        var page = Pages.Peek();
        CloseLast(page, destroy);
        if (page.Count > 0)
        {
            page.Last!.Value.SendDeOverlay();
        }
        else
        {
            Pages.Pop();
            if (Pages.Count == 0) return;
            var below = Pages.Peek();
            below.SetActive(true);
            below.SendDeCover();
        }
        UpdateCanvasOrder();
    }

    /// <summary>
    /// Closes groups from the top until <paramref name="group"/> is the top group of the current page. A group that
    /// is not on the stack (closed already, or none) is refused with an error and nothing closes.
    /// </summary>
    public void BackTo(UIGroup? group, bool destroy)
    {
        if (Pages.Count == 0)
        {
            Log.Error("fail");
            return;
        }
        // Closing everything for a stale group would wipe the whole UI; refuse it instead.
        if (group is null || !Contains(group))
        {
            Log.Error($"{Name}: BackTo a group that is not on the stack; nothing closed");
            return;
        }
        var uncovered = false;
        var lastPopped = false;
        var closed = false;
        while (Pages.Peek().Last?.Value != group)
        {
            var page = Pages.Peek();
            CloseLast(page, destroy);
            closed = true;
            lastPopped = false;
            if (page.Count == 0)
            {
                Pages.Pop();
                lastPopped = true;
                if (Pages.Count == 0) return;
                uncovered = true;
            }
        }
        var current = Pages.Peek();
        if (uncovered)
        {
            current.SetActive(true);
            current.SendDeCover();
        }
        if (closed && !lastPopped) group.SendDeOverlay();
        UpdateCanvasOrder();
    }

    /// <summary>Whether the group is on any page of this stack.</summary>
    public bool Contains(UIGroup group)
    {
        foreach (var page in Pages)
            if (page.Contains(group)) return true;
        return false;
    }

    /// <summary>The group on this stack holding the object (the object is one of its instances or lies under one).</summary>
    public UIGroup? GroupOf(SceneObject? o)
    {
        if (o is null || !o.IsAlive) return null;
        foreach (var page in Pages)
            foreach (var group in page)
                foreach (var item in group)
                    for (var t = o.Transform; t is not null; t = t.Parent)
                        if (ReferenceEquals(t.SceneObject, item.Instance)) return group;
        return null;
    }

    /// <summary>The top group of the current page, or none.</summary>
    public UIGroup? TopGroup => Pages.Count > 0 ? Pages.Peek().Last?.Value : null;

    /// <summary>
    /// Closes one given group: like <see cref="Back"/> when it is on top; when other groups lie over it, only it
    /// leaves its page and those above stay as they are. False when the group is not on the stack.
    /// </summary>
    public bool Close(UIGroup? group, bool destroy)
    {
        if (group is null || !Contains(group)) return false;
        if (ReferenceEquals(TopGroup, group))
        {
            Back(destroy);
            return true;
        }
        var pages = Pages.ToArray();
        var page = pages.First(p => p.Contains(group));
        page.Remove(group);
        group.SendLeaveStack();
        group.Despawn(destroy);
        if (page.Count == 0)
        {
            // An emptied page under the current one goes too; the pages keep their order.
            Pages.Clear();
            for (var i = pages.Length - 1; i >= 0; i--)
                if (!ReferenceEquals(pages[i], page)) Pages.Push(pages[i]);
        }
        UpdateCanvasOrder();
        return true;
    }

    void CloseLast(UIPage page, bool destroy)
    {
        var group = page.Last!.Value;
        page.RemoveLast();
        group.SendLeaveStack();
        group.Despawn(destroy);
    }

    /// <summary>
    /// Sorts the current page: every instance active by its own flag, in group and item order, gets the stack
    /// canvas's layer and its order plus <see cref="CanvasSortOffset"/> times its place.
    /// </summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || Pages.Count == 0) return;
        var baseOrder = ThisCanvas is { IsAlive: true } c ? c.SortingOrder : 0;
        var layer = ThisCanvas is { IsAlive: true } c2 ? c2.SortingLayerName : "Default";
        var n = 0;
        foreach (var group in Pages.Peek())
            foreach (var item in group)
            {
                if (!item.Instance.IsAlive || !item.Instance.ActiveSelf) continue;
                if (item.InstanceCanvas is { IsAlive: true } canvas)
                {
                    canvas.OverrideSorting = true;
                    canvas.SortingLayerName = layer;
                    canvas.SortingOrder = baseOrder + CanvasSortOffset * n;
                }
                n++;
            }
    }

    /// <summary>Spawns one instance for a group: parented under <paramref name="parent"/> and given its own canvas and raycaster.</summary>
    public UIItem PrefabToUIItem(SceneObject template, Transform? parent)
    {
        var instance = Spawn(template);
        if (parent is not null) instance.Transform.SetParent(parent, true);
        Canvas? canvas = null;
        if (CreateCanvasPerObject)
        {
            canvas = instance.GetComponent<Canvas>() ?? instance.AddComponent<Canvas>();
            if (instance.GetComponent<GraphicRaycaster>() is null) instance.AddComponent<GraphicRaycaster>();
        }
        return new UIItem(template, instance, canvas);
    }
}

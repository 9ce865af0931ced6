using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>The holder of one visible cell of a <see cref="SimpleScroller"/>: the cell's root and its layout element.</summary>
public class SimpleViewHolder : CellHolder
{
    public LayoutElement? LayoutElement { get; private set; }

    public override void CollectViews() => LayoutElement = Root.SceneObject.GetComponent<LayoutElement>();
}

/// <summary>A cell component: fills its cell from the element it shows.</summary>
public interface ISimpleCellView
{
    void UpdateCell(SimpleViewHolder holder, object? data);
}

/// <summary>Base of cell components that override <see cref="UpdateCell"/>.</summary>
public class SimpleCellView : Component, ISimpleCellView
{
    public virtual void UpdateCell(SimpleViewHolder holder, object? data) { }
}

/// <summary>
/// A scrolling grid showing one cell per element of a data list and keeping only the visible cells alive.
/// It sets itself up when the engine wakes it: the cell template is hidden and given its size as a layout
/// element, and a missing viewport or content is made.
/// </summary>
public class SimpleScroller : GridListAdapter<SimpleViewHolder>
{
    public bool __AUTO_ITEM_SIZE = true;

    /// <summary>The elements shown, in order: the caller's own list, never a copy. Writing it does not refresh.</summary>
    public IList? Data { get; set; }

    protected override void Awake()
    {
        if (CellTemplate is { } template)
        {
            template.SceneObject.SetActive(false);
            var le = template.SceneObject.GetComponent<LayoutElement>() ?? template.SceneObject.AddComponent<LayoutElement>();
            if (__AUTO_ITEM_SIZE)
            {
                le.PreferredWidth = template.Rect.Width * template.LocalScale.X;
                le.PreferredHeight = template.Rect.Height * template.LocalScale.Y;
            }
        }
        if (Viewport is null)
        {
            var view = UIObject.Create("ViewPort", Transform).Rect();
            view.AnchorMin = Vector2.Zero;
            view.AnchorMax = Vector2.One;
            view.SizeDelta = Vector2.Zero;
            view.AnchoredPosition = Vector2.Zero;
            Viewport = view;
        }
        Content ??= UIObject.Create("Content", Viewport).Rect();
        Init();
    }

    // Set up at wake and by callers only.
    protected override void Start() { }

    /// <summary>Shows the list: one cell per element, every visible cell filled again.</summary>
    public void SetDatas(IList? list)
    {
        Data = list;
        ResetItems(list?.Count ?? 0);
    }

    /// <summary>Empties the list held in <see cref="Data"/> (the caller's own) and shows nothing.</summary>
    public void ClearActive()
    {
        Data?.Clear();
        ResetItems(0);
    }

    protected override void UpdateCellViewsHolder(SimpleViewHolder holder)
    {
        var data = Data;
        // A list shortened behind the grid's back leaves cells with nothing to show until the next SetDatas.
        if (data is null || holder.ItemIndex < 0 || holder.ItemIndex >= data.Count) return;
        var view = holder.Root.SceneObject.GetComponent<ISimpleCellView>();
        view?.UpdateCell(holder, data[holder.ItemIndex]);
    }
}

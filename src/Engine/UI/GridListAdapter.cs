using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum ListDirection { Vertical, Horizontal }

/// <summary>The holder of one live cell of a grid list: its root and the index of the item it shows.</summary>
public class CellHolder
{
    public int ItemIndex { get; internal set; } = -1;
    public RectTransform Root { get; internal set; } = null!;

    /// <summary>Called once after the cell is made, to find its parts.</summary>
    public virtual void CollectViews() { }
}

/// <summary>
/// A scrolling grid that keeps only the cells of visible lines alive: cells are copied from a template,
/// recycled when their line leaves the viewport, and filled through <see cref="UpdateCellViewsHolder"/>
/// whenever a live cell starts showing another item. A vertical list has lines of <see cref="CellsPerLine"/>
/// columns; a horizontal one has columns of that many rows. It scrolls through a <see cref="ScrollRect"/>
/// on its own object (added when missing).
/// </summary>
public abstract class GridListAdapter<THolder> : UIComponent where THolder : CellHolder, new()
{
    [NotCloned] readonly List<THolder> _visible = new();
    [NotCloned] readonly Stack<THolder> _recycled = new();
    [NotCloned] bool _initialized;
    [NotCloned] bool _listening;
    [NotCloned] int _count;
    [NotCloned] int _created;
    [NotCloned] Vector2 _cellSize;
    [NotCloned] float _lastOffset = float.NaN;
    [NotCloned] Vector2 _lastView;
    [NotCloned] ScrollRect? _scroll;
    [NotCloned] SmoothScroll? _smooth;
    [NotCloned] float[] _sizes = [];
    [NotCloned] float[] _starts = [0];
    [NotCloned] int _passes;

    sealed class SmoothScroll
    {
        public float From, To, Duration, Elapsed;
        public Func<float, bool>? Progress;
    }

    /// <summary>The cell every live cell is copied from (kept inactive).</summary>
    public RectTransform? CellTemplate { get; set; }
    /// <summary>The visible area; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>The scrolled rectangle the cells live in.</summary>
    public RectTransform? Content { get; set; }
    public ListDirection Direction { get; set; } = ListDirection.Vertical;
    /// <summary>Cells across one line (columns of a vertical list); 0 fits as many as the view allows.</summary>
    public int CellsPerLine { get; set; } = 1;
    public Vector2 Spacing { get; set; }
    public Padding Padding { get; set; }
    /// <summary>Where a line narrower than the view sits across it (0 start, 0.5 centre, 1 end).</summary>
    public float LineAlignment { get; set; } = 0.5f;
    /// <summary>
    /// Cells of their own lengths along the list, one per line: each starts at <see cref="EstimateItemSize"/> and is
    /// measured again after every fill, and the cells after it move to its new length.
    /// </summary>
    public bool VariableSizes { get; set; }

    public bool IsInitialized => _initialized;
    public int ItemsCount => _count;
    public ScrollRect? ScrollRect => _scroll;
    public IReadOnlyList<THolder> VisibleHolders => _visible;
    /// <summary>How many cells have been made from the template so far.</summary>
    public int CreatedCellCount => _created;
    public Vector2 CellSize => _cellSize;
    public bool IsSmoothScrolling => _smooth is not null;

    /// <summary>Fills a live cell from the item at its <see cref="CellHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateCellViewsHolder(THolder holder);

    /// <summary>Makes a new cell from the template.</summary>
    protected virtual THolder CreateViewsHolder(int itemIndex)
    {
        var o = SceneObject.Instantiate(CellTemplate!.SceneObject, Content!, false);
        o.Name = CellTemplate.SceneObject.Name;
        o.SetActive(true);
        _created++;
        var h = new THolder { Root = o.Rect(), ItemIndex = itemIndex };
        h.CollectViews();
        return h;
    }

    /// <summary>The length along the list an item is given before its cell is filled (variable sizes only).</summary>
    protected virtual float EstimateItemSize(int itemIndex) => CellAlong;

    /// <summary>The length along the list of a cell just filled (variable sizes only).</summary>
    protected virtual float MeasureViewsHolder(THolder holder) => IsVertical ? holder.Root.Size.Y : holder.Root.Size.X;

    /// <summary>The length along the list the item at this index is given now.</summary>
    public float ItemSizeAt(int itemIndex) => VariableSizes && itemIndex >= 0 && itemIndex < _sizes.Length ? _sizes[itemIndex] : CellAlong;

    /// <summary>Called before a cell is recycled (its item leaves the view).</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(THolder holder, int newItemIndex) { }

    protected internal override void Start()
    {
        if (!_initialized) Init();
    }

    /// <summary>Sets the list up (again): no items, scrolled to the start.</summary>
    public virtual void Init()
    {
        if (CellTemplate is null || Content is null)
        {
            Log.Error($"grid list on {Name} needs a cell template and a content");
            return;
        }
        Viewport ??= RectTransform;
        CellTemplate.SceneObject.SetActive(false);
        var le = CellTemplate.SceneObject.GetComponent<LayoutElement>();
        var size = CellTemplate.Size;
        _cellSize = new Vector2(
            le is { PreferredWidth: > 0 } ? le.PreferredWidth : size.X,
            le is { PreferredHeight: > 0 } ? le.PreferredHeight : size.Y);
        if (Viewport.SceneObject.GetComponent<RectMask2D>() is null) Viewport.SceneObject.AddComponent<RectMask2D>();

        _scroll = GetComponent<ScrollRect>() ?? AddComponent<ScrollRect>();
        _scroll.Content = Content;
        _scroll.Viewport = Viewport;
        _scroll.Horizontal = Direction == ListDirection.Horizontal;
        _scroll.Vertical = Direction == ListDirection.Vertical;
        _scroll.StopMovement();
        if (!_listening)
        {
            _scroll.OnValueChanged.AddListener(_ => UpdateVisible(false));
            _listening = true;
        }

        if (Direction == ListDirection.Vertical)
        {
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0, 1);
        }
        else
        {
            Content.AnchorMin = new Vector2(0, 0);
            Content.AnchorMax = new Vector2(0, 1);
            Content.Pivot = new Vector2(0, 1);
        }
        _smooth = null;
        foreach (var h in _visible.ToArray()) Recycle(h, -1);
        _visible.Clear();
        _count = 0;
        _initialized = true;
        ResetSizes();
        UpdateContentSize();
        SetOffset(0);
        UpdateVisible(true);
    }

    /// <summary>Shows a new number of items: the start edge stays where it is, the scroll speed is dropped, every live cell is filled again.</summary>
    public virtual void ResetItems(int count)
    {
        if (!_initialized) Init();
        if (!_initialized) return;
        _smooth = null;
        _scroll?.StopMovement();
        _count = Math.Max(0, count);
        ResetSizes();
        UpdateContentSize();
        SetOffset(Math.Clamp(Offset, 0, MaxOffset));
        UpdateVisible(true);
    }

    /// <summary>Fills every live cell again.</summary>
    public void Refresh()
    {
        if (!_initialized) return;
        UpdateContentSize();
        UpdateVisible(true);
    }

    /// <summary>Makes cells ahead into the reuse pool until this many exist, so that scrolling makes none.</summary>
    public void Prewarm(int cells)
    {
        if (!_initialized) return;
        while (_created < cells)
        {
            var h = CreateViewsHolder(-1);
            h.ItemIndex = -1;
            h.Root.SceneObject.SetActive(false);
            _recycled.Push(h);
        }
    }

    public THolder? GetHolder(int itemIndex) => _visible.FirstOrDefault(h => h.ItemIndex == itemIndex);

    /// <summary>Jumps so the item's point at <paramref name="itemPivot"/> (0 its start edge) sits at <paramref name="normalizedOffset"/> of the view.</summary>
    public void ScrollTo(int itemIndex, float normalizedOffset = 0, float itemPivot = 0) =>
        ScrollToGroup(itemIndex / PerLine, normalizedOffset, itemPivot);

    /// <summary>Jumps to a line (a row of a vertical list) the same way.</summary>
    public void ScrollToGroup(int lineIndex, float normalizedOffset = 0, float itemPivot = 0)
    {
        if (!_initialized) return;
        _smooth = null;
        _scroll?.StopMovement();
        SetOffset(TargetOffset(lineIndex, normalizedOffset, itemPivot));
        UpdateVisible(false);
        // Cells measured on the way may move the target: aim again until it holds.
        for (var i = 0; VariableSizes && i < 4; i++)
        {
            var target = TargetOffset(lineIndex, normalizedOffset, itemPivot);
            if (MathF.Abs(target - Offset) < 0.01f) break;
            SetOffset(target);
            UpdateVisible(false);
        }
    }

    /// <summary>
    /// Glides to an item over a duration (unscaled seconds). The progress callback gets 0..1 each frame and may
    /// stop the glide by returning false. A glide already running is kept (and this one refused) unless overridden.
    /// </summary>
    public bool SmoothScrollTo(int itemIndex, float duration, float normalizedOffset = 0, float itemPivot = 0,
        Func<float, bool>? onProgress = null, bool overrideCurrentScrollingAnimation = false)
    {
        if (!_initialized) return false;
        if (_smooth is not null && !overrideCurrentScrollingAnimation) return false;
        _scroll?.StopMovement();
        _smooth = new SmoothScroll
        {
            From = Offset,
            To = TargetOffset(itemIndex / PerLine, normalizedOffset, itemPivot),
            Duration = duration,
            Progress = onProgress,
        };
        if (duration <= 0) StepSmooth(0);
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (!_initialized || Content is null || Viewport is null) return;
        if (_smooth is not null)
        {
            if (_scroll is { IsDragging: true }) _smooth = null;
            else StepSmooth(Time.UnscaledDeltaTime);
        }
        var view = Viewport.Size;
        if (view != _lastView)
        {
            UpdateContentSize();
            UpdateVisible(false);
        }
        else if (Offset != _lastOffset) UpdateVisible(false);
    }

    void StepSmooth(float dt)
    {
        var s = _smooth!;
        s.Elapsed += dt;
        var t = s.Duration <= 0 ? 1f : MathF.Min(1f, s.Elapsed / s.Duration);
        var eased = t * t * (3 - 2 * t);
        SetOffset(s.From + (s.To - s.From) * eased);
        UpdateVisible(false);
        var go = s.Progress?.Invoke(t) ?? true;
        if (t >= 1f || !go) _smooth = null;
    }

    // ----- geometry -----

    bool IsVertical => Direction == ListDirection.Vertical;
    float CellAlong => IsVertical ? _cellSize.Y : _cellSize.X;
    float CellAcross => IsVertical ? _cellSize.X : _cellSize.Y;
    float SpacingAlong => IsVertical ? Spacing.Y : Spacing.X;
    float SpacingAcross => IsVertical ? Spacing.X : Spacing.Y;
    float PadStart => IsVertical ? Padding.Top : Padding.Left;
    float PadEnd => IsVertical ? Padding.Bottom : Padding.Right;
    float PadAcrossStart => IsVertical ? Padding.Left : Padding.Top;
    float PadAcross => IsVertical ? Padding.Horizontal : Padding.Vertical;
    float ViewAlong => Viewport is null ? 0 : IsVertical ? Viewport.Size.Y : Viewport.Size.X;
    float ViewAcross => Viewport is null ? 0 : IsVertical ? Viewport.Size.X : Viewport.Size.Y;

    /// <summary>Cells across one line.</summary>
    public int PerLine
    {
        get
        {
            if (VariableSizes) return 1;
            if (CellsPerLine > 0) return CellsPerLine;
            var avail = ViewAcross - PadAcross;
            return Math.Max(1, (int)MathF.Floor((avail + SpacingAcross) / MathF.Max(1, CellAcross + SpacingAcross)));
        }
    }

    int LineCount => (_count + PerLine - 1) / PerLine;

    float ContentAlong
    {
        get
        {
            var lines = LineCount;
            if (VariableSizes && lines > 0) return _starts[lines] - SpacingAlong + PadEnd;
            return PadStart + PadEnd + (lines > 0 ? lines * CellAlong + (lines - 1) * SpacingAlong : 0);
        }
    }

    float MaxOffset => MathF.Max(0, ContentAlong - ViewAlong);

    /// <summary>How far the content is scrolled from its start, in canvas units.</summary>
    public float Offset => Content is null ? 0 : IsVertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;

    float LineStart(int line) => VariableSizes
        ? _starts[Math.Clamp(line, 0, _starts.Length - 1)]
        : PadStart + line * (CellAlong + SpacingAlong);

    float TargetOffset(int line, float normalizedOffset, float itemPivot) =>
        Math.Clamp(LineStart(Math.Max(0, line)) + itemPivot * ItemSizeAt(line) - normalizedOffset * ViewAlong, 0, MaxOffset);

    void ResetSizes()
    {
        if (!VariableSizes) return;
        _sizes = new float[_count];
        for (var i = 0; i < _count; i++) _sizes[i] = MathF.Max(0, EstimateItemSize(i));
        RebuildStarts();
    }

    // Start of every item, and after the last one the end of the list plus one spacing.
    void RebuildStarts()
    {
        if (_starts.Length != _sizes.Length + 1) _starts = new float[_sizes.Length + 1];
        var at = PadStart;
        for (var i = 0; i < _sizes.Length; i++)
        {
            _starts[i] = at;
            at += _sizes[i] + SpacingAlong;
        }
        _starts[_sizes.Length] = at;
    }

    // First item whose start is past the given offset (the items' count when none is).
    int FirstStartingAfter(float offset)
    {
        int lo = 0, hi = _sizes.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_starts[mid] > offset) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    void SetOffset(float offset)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = IsVertical ? new Vector2(p.X, offset) : new Vector2(-offset, p.Y);
    }

    void UpdateContentSize()
    {
        if (Content is null || Viewport is null) return;
        _lastView = Viewport.Size;
        Content.SizeDelta = IsVertical ? new Vector2(0, ContentAlong) : new Vector2(ContentAlong, 0);
    }

    void UpdateVisible(bool refillAll)
    {
        if (!_initialized || Content is null) return;
        _lastOffset = Offset;
        var perLine = PerLine;
        var lines = LineCount;
        var needed = new HashSet<int>();
        if (lines > 0 && VariableSizes)
        {
            var offset = Offset;
            // Items ending after the view's start and starting before its end.
            var first = Math.Max(0, FirstStartingAfter(offset) - 1);
            while (first < lines && _starts[first] + _sizes[first] <= offset) first++;
            var last = Math.Min(lines - 1, FirstStartingAfter(offset + ViewAlong - 0.001f) - 1);
            for (var i = first; i <= last; i++) needed.Add(i);
        }
        else if (lines > 0)
        {
            var step = CellAlong + SpacingAlong;
            var offset = Offset;
            var first = (int)MathF.Floor((offset - PadStart - CellAlong) / step) + 1;
            var last = (int)MathF.Ceiling((offset + ViewAlong - PadStart) / step) - 1;
            first = Math.Max(0, first);
            last = Math.Min(lines - 1, last);
            for (var line = first; line <= last; line++)
                for (var c = 0; c < perLine; c++)
                {
                    var idx = line * perLine + c;
                    if (idx < _count) needed.Add(idx);
                }
        }
        foreach (var h in _visible.ToArray())
            if (!needed.Contains(h.ItemIndex)) Recycle(h, -1);
        var shown = new HashSet<int>(_visible.Select(static h => h.ItemIndex));
        foreach (var h in _visible.ToArray())
        {
            Place(h, perLine);
            if (refillAll) Fill(h);
        }
        var resized = false;
        if (refillAll && VariableSizes)
            foreach (var h in _visible) resized |= Measure(h);
        foreach (var idx in needed.OrderBy(static i => i))
        {
            if (shown.Contains(idx)) continue;
            THolder h;
            if (_recycled.Count > 0)
            {
                h = _recycled.Pop();
                h.ItemIndex = idx;
                h.Root.SceneObject.SetActive(true);
            }
            else h = CreateViewsHolder(idx);
            h.ItemIndex = idx;
            _visible.Add(h);
            Place(h, perLine);
            Fill(h);
            if (VariableSizes) resized |= Measure(h);
        }
        // A second pass places the cells by their new lengths; it may bring in more cells, measured in turn.
        if (resized && _passes < 4)
        {
            RebuildStarts();
            UpdateContentSize();
            _passes++;
            try { UpdateVisible(false); }
            finally { _passes--; }
        }
    }

    bool Measure(THolder h)
    {
        if (h.ItemIndex < 0 || h.ItemIndex >= _sizes.Length) return false;
        var size = MathF.Max(0, MeasureViewsHolder(h));
        if (MathF.Abs(size - _sizes[h.ItemIndex]) < 0.01f) return false;
        _sizes[h.ItemIndex] = size;
        return true;
    }

    void Fill(THolder h)
    {
        try { UpdateCellViewsHolder(h); }
        catch (Exception e) { Log.Exception(e, $"filling cell {h.ItemIndex} of {Name}"); }
    }

    void Recycle(THolder h, int newIndex)
    {
        OnBeforeRecycleOrDisableViewsHolder(h, newIndex);
        _visible.Remove(h);
        h.ItemIndex = -1;
        if (h.Root is { IsAlive: true } root)
        {
            root.SceneObject.SetActive(false);
            _recycled.Push(h);
        }
    }

    void Place(THolder h, int perLine)
    {
        var line = h.ItemIndex / perLine;
        var col = h.ItemIndex % perLine;
        var block = perLine * CellAcross + (perLine - 1) * SpacingAcross;
        var acrossStart = PadAcrossStart + (ViewAcross - PadAcross - block) * LineAlignment;
        var across = acrossStart + col * (CellAcross + SpacingAcross);
        var along = LineStart(line);
        var rt = h.Root;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = !VariableSizes ? _cellSize
            : IsVertical ? new Vector2(_cellSize.X, ItemSizeAt(h.ItemIndex)) : new Vector2(ItemSizeAt(h.ItemIndex), _cellSize.Y);
        rt.AnchoredPosition = IsVertical ? new Vector2(across, -along) : new Vector2(along, -across);
    }
}

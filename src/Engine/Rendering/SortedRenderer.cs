namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A renderer with a sorting layer and an order among the translucent items, so that something placed inside a
/// screen can be lifted above (or kept below) that screen's canvas.
/// </summary>
public interface ISortedRenderer
{
    string SortingLayerName { get; set; }
    int SortingOrder { get; set; }
}

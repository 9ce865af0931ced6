using VeyPlugin.Data.Json;

// Seam until the client core arrives: the fields the shop module reads.

/// <summary>A store product.</summary>
public sealed class IAPProduct
{
    public int ID;
    public int OrderIndex;
    /// <summary>100 when not discounted.</summary>
    public int DiscountRate = 100;
    /// <summary>0 for diamond packs.</summary>
    public int ItemType;
    /// <summary>The first element is the diamond amount.</summary>
    public JArray Goods = new();
}

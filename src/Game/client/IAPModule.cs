// Seam until the client core arrives: the real one fills the list from the store's product table.

/// <summary>The consumable store's products.</summary>
public sealed class IAPModule
{
    public List<IAPProduct> ProductList { get; } = new();

    /// <summary>Raises for an id no product has.</summary>
    public IAPProduct GetProductByID(int id) =>
        ProductList.FirstOrDefault(p => p.ID == id) ?? throw new KeyNotFoundException($"no store product {id}");
}

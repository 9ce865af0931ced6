/// <summary>A map piece of a land: a land part (no items) or the listed map items of a part.</summary>
public sealed class LandPiece
{
    public int LandArea;
    public int LandPart;
    public int[]? LandItem;

    public LandPiece(int landArea, int landPart, int[]? landItem)
    {
        LandArea = landArea;
        LandPart = landPart;
        LandItem = landItem;
    }

    public override string ToString() =>
        LandItem is null ? $"land {LandArea} part {LandPart}" : $"land {LandArea} part {LandPart} items {string.Join(",", LandItem)}";
}

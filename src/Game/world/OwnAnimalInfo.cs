// Seam until the owned-animal records arrive: the fields the game state fills.

/// <summary>One owned animal.</summary>
public sealed class OwnAnimalInfo
{
    public int unique_id;
    public int land_id;
    public int animal_id;
    public float likability;
    public string animal_name = "";
    public string animal_info_json = "";
}

using AnimalPark.Engine;

// Seam until the play places arrive: the real one shows the signs of the board animal's play place.

/// <summary>The play places of the map.</summary>
public static class AnimalPlayController
{
    public static int PlacesShown { get; private set; }

    /// <summary>The play places, by the index a playing record keeps.</summary>
    public static readonly List<Transform> animalPlayPos = new();

    public static void GenThreePlayPlaces() => PlacesShown++;
}

/// <summary>The spots of a play place, by the child index of the spot.</summary>
public enum PlayPlaceType
{
    Eat = 0,
    Drink = 1,
    Rest = 2,
}

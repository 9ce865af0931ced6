// Seam until the play places arrive: the real one shows the signs of the board animal's play place.

/// <summary>The play places of the map.</summary>
public static class AnimalPlayController
{
    public static int PlacesShown { get; private set; }

    public static void GenThreePlayPlaces() => PlacesShown++;
}

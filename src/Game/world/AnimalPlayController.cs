using AnimalPark.Engine;

// Seam until the play places arrive: the real one shows the signs of the board animal's play place.

/// <summary>The play places of the map.</summary>
public static class AnimalPlayController
{
    public static int PlacesShown { get; private set; }

    /// <summary>While it is active in the scene the interaction feature is offered; none: not offered.</summary>
    public static SceneObject? centerland;

    /// <summary>The play places, by the index a playing record keeps.</summary>
    public static readonly List<Transform> animalPlayPos = new();

    public static void GenThreePlayPlaces() => PlacesShown++;
}

/// <summary>One play place of the map.</summary>
public class AnimalPlayPos : Component
{
}

/// <summary>One spot (eat, drink, rest) of a play place.</summary>
public class LeastPlayPos : Component
{
}

/// <summary>The spots of a play place, by the child index of the spot.</summary>
public enum PlayPlaceType
{
    Eat = 0,
    Drink = 1,
    Rest = 2,
}

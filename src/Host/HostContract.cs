namespace AnimalPark.Host;

/// <summary>What the game may ask of the platform host; filled in as the client core arrives.</summary>
public interface IHostContract
{
}

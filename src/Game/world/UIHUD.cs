// Seam until the world HUD arrives: the real one holds the labels, signs and amount texts over the map.

/// <summary>The world HUD; the photo camera hides its object, the close-ups clear its play-place markers.</summary>
public sealed class UIHUD : Singleton<UIHUD>
{
    public int ClearedLeastPlayPos { get; private set; }

    public void ClearAllLeastPlayPos() => ClearedLeastPlayPos++;
}

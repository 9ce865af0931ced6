// Seam until the world HUD arrives: the real one holds the labels, signs and amount texts over the map.

/// <summary>The world HUD; the photo camera hides its object, the close-ups clear its play-place markers.</summary>
public sealed class UIHUD : Singleton<UIHUD>
{
    public int ClearedLeastPlayPos { get; private set; }

    public void ClearAllLeastPlayPos() => ClearedLeastPlayPos++;

    public void GenAnimalNameText(AnimalInfoMono animal) { }

    public void AnimalNameFollow(AnimalInfoMono animal, int id) { }

    public void DeleteAnimalName(int id) { }

    public void StartGenAnimalPlaySign(AnimalAI animal) { }

    public void GenAnimalTimerCircle(AnimalAI animal) { }

    public void GenAnimalPlayTimeGetBtn(AnimalInfoMono animal) { }

    public void GenAnimalPlayTimeProBar(AnimalInfoMono animal) { }

    public void DestroyAnimalPlayTopBar(int id) { }

    public void GenAnimalPlayLikabilityGetBtn(AnimalInfoMono animal) { }
}

using AnimalPark.Engine;

/// <summary>A settings toggle of one of the HUD's switches: an on look and an off look.</summary>
public abstract class HudToggle : Component
{
    public SceneObject? selectObj;
    public SceneObject? unSelectObj;
    public bool _isOpen;

    protected abstract bool Stored { get; set; }

    protected override void Start()
    {
        _isOpen = Stored;
        ShowLooks();
    }

    public void OnClick()
    {
        _isOpen = !_isOpen;
        Stored = _isOpen;
        ShowLooks();
        Applied(_isOpen);
    }

    protected virtual void Applied(bool on) { }

    void ShowLooks()
    {
        if (Alive(selectObj)) selectObj!.SetActive(_isOpen);
        if (Alive(unSelectObj)) unSelectObj!.SetActive(!_isOpen);
    }
}

/// <summary>The animal-name switch: shows or hides every name label at once.</summary>
public sealed class DongwuItem : HudToggle
{
    protected override bool Stored
    {
        get => DataStorage.Ins?.isDongwuOn ?? true;
        set { if (DataStorage.Ins is { } s) s.isDongwuOn = value; }
    }

    protected override void Applied(bool on)
    {
        if (UIHUD.Ins is not { } hud) return;
        if (on) hud.EnableAnimalName();
        else hud.DisableAnimalName();
    }
}

/// <summary>The switch of the map's interaction icons (the player's setting; open boards hide them apart from it).</summary>
public sealed class HudongItem : HudToggle
{
    protected override bool Stored
    {
        get => DataStorage.Ins?.isHudongOn ?? true;
        set { if (DataStorage.Ins is { } s) s.isHudongOn = value; }
    }
}

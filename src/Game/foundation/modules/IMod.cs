namespace QuillUtil.ModCtrl;

/// <summary>A module that the controller loads once and saves on pause, quit and destruction.</summary>
public interface IMod
{
    void Load();
    void Save();
}

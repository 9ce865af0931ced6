/// <summary>A persisted data module: loaded once when its component starts, saved by the save cycle.</summary>
public interface IMod
{
    bool IsLoad { get; }
    void Load();
    void Save();
}

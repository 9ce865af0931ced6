namespace AnimalPark.TestSupport;

/// <summary>
/// Makes every save of a preferences file fail until disposed, the way a disk that cannot take the file does:
/// a folder sits where the save writes its temporary file. The file itself is left alone.
/// </summary>
public sealed class BlockedSave : IDisposable
{
    readonly string _tmp;

    public BlockedSave(string prefsFile)
    {
        _tmp = prefsFile + ".tmp";
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }
}

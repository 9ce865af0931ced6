/// <summary>The state of one collection entry: finds, pieces held and the not-yet-viewed mark.</summary>
public sealed class TuJianData
{
    public int getTimes;
    public int leave;
    public bool isNew;
    public TuJianConfig config;

    public TuJianData(int getTimes, int leave, bool isNew, TuJianConfig config)
    {
        this.getTimes = getTimes;
        this.leave = leave;
        this.isNew = isNew;
        this.config = config;
    }
}

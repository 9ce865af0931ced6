/// <summary>The state of one collection task: 0 to 1 while open, 100 or more once claimed.</summary>
public sealed class TuJianTaskData
{
    public float pro;
    public TuJianTaskConfig taskConfig;

    public TuJianTaskData(float pro, TuJianTaskConfig taskConfig)
    {
        this.pro = pro;
        this.taskConfig = taskConfig;
    }
}

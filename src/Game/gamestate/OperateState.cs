/// <summary>Result of land, animal and production operations, turned into toasts by the screens.</summary>
public enum OperateState
{
    CanDo = 0,
    NotEnough = 1,
    Limit = 2,
    Max = 3,
}

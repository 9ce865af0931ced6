/// <summary>The map areas of the lands, spawn points and fishing spots; a land's id is its area number.</summary>
public enum MapArea
{
    Area_1 = 0,
    Area_2 = 1,
    Area_3 = 2,
    Area_4 = 3,
    Area_5 = 4,
    Area_6 = 5,
    Area_7 = 6,
    Area_8 = 7,
    AnyWhere = 1024,
}

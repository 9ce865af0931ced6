/// <summary>The game's named client events, all made together in this order on first use.</summary>
public static class EventManage
{
    // Explicit, so the events are made at the first use of the holder and not earlier.
    static EventManage() { }

    /// <summary>Arguments none: a land or animal change moved the coin rate.</summary>
    public static readonly ClientEvent EarningChange = new();
    /// <summary>Arguments none: the photo screen or the interaction board opened or closed.</summary>
    public static readonly ClientEvent PhotoModeChange = new();
    /// <summary>Arguments none: the settings' ad-button mode changed.</summary>
    public static readonly ClientEvent AdBtnModChange = new();
    /// <summary>Arguments none: an event task was completed.</summary>
    public static readonly ClientEvent KeepTaskRedPoint = new();
    /// <summary>Arguments (int, int): new time scales of the two mini-game points, negative keeps one.</summary>
    public static readonly ClientEvent LittleGameTimeScale = new();
    /// <summary>Arguments (ItemType, bool): a video cooldown ended (true) or started (false).</summary>
    public static readonly ClientEvent AdCdChange = new();
    /// <summary>Arguments (bool): weather effects on.</summary>
    public static readonly ClientEvent WeatherCameraSwitch = new();
    /// <summary>Arguments (bool): day-night effects on.</summary>
    public static readonly ClientEvent DayNightCameraSwitch = new();
    /// <summary>Arguments none: a shop video paid its reward.</summary>
    public static readonly ClientEvent WatchAD = new();
    /// <summary>Arguments none: the game day passed the stored last day.</summary>
    public static readonly ClientEvent NewDay = new();
    /// <summary>Arguments (BigInteger): love put into (or taken from) the savings jar.</summary>
    public static readonly ClientEvent AddAixinChu = new();
    /// <summary>Arguments (MapArea, fish record): a catch.</summary>
    public static readonly ClientEvent FishTask = new();
    /// <summary>Arguments (int interaction, int animal id): 1 stroke, 2 feed, 3 play.</summary>
    public static readonly ClientEvent InteractionTask = new();
    /// <summary>Arguments (list of (task slot, progress)): the tracker's progress after an event.</summary>
    public static readonly ClientEvent TaskFin = new();
    /// <summary>Arguments none: the savings jar's cap changed.</summary>
    public static readonly ClientEvent AixinLimitChange = new();
    /// <summary>Arguments none: thrown food reached or missed the animal.</summary>
    public static readonly ClientEvent AlreadyThrow = new();
    /// <summary>Arguments none: thrown food reached the animal.</summary>
    public static readonly ClientEvent NiceThrow = new();
    /// <summary>Arguments none: a collection entry was found or a collection task became claimable.</summary>
    public static readonly ClientEvent TujianTaskReach = new();
    /// <summary>Arguments none: an animal was granted for free.</summary>
    public static readonly ClientEvent FinAnimRa = new();
    /// <summary>Arguments none: the first card turned.</summary>
    public static readonly ClientEvent FanpaiFirst = new();
    /// <summary>Arguments none: the card-flipping time ran out.</summary>
    public static readonly ClientEvent FanpaiTimeOut = new();
    /// <summary>Arguments none: the card-flipping game was won.</summary>
    public static readonly ClientEvent FanpaiWin = new();
    /// <summary>Arguments (int, text, sprite, int, int, BigInteger): one card prize.</summary>
    public static readonly ClientEvent FanpaiGetReWard = new();
    /// <summary>Arguments none: a second card prize after a video.</summary>
    public static readonly ClientEvent FanpaiGetReWardAgain = new();
    /// <summary>Arguments (int, sprite, sprite): collection pictures won by a mini-game.</summary>
    public static readonly ClientEvent LittleGame2Tujian = new();
    /// <summary>Arguments none: a collection task reward was claimed.</summary>
    public static readonly ClientEvent TujianTaskFin = new();
    /// <summary>Arguments none: the event's daily sign-in.</summary>
    public static readonly ClientEvent KeepSign = new();
    /// <summary>Arguments (bool): the bamboo count changed; true when the exchange red point may show.</summary>
    public static readonly ClientEvent zhuziCountChange = new();
    /// <summary>Arguments none: an exchange or panda grant.</summary>
    public static readonly ClientEvent zhuziExChangeFin = new();
    /// <summary>Arguments none: the event's first start found no day change.</summary>
    public static readonly ClientEvent NewDayAC = new();
    /// <summary>Arguments none: an event task reward was claimed.</summary>
    public static readonly ClientEvent AcTaskFin = new();
    /// <summary>Arguments none: the hint on the collection button.</summary>
    public static readonly ClientEvent Yindaodianjitujian = new();
    /// <summary>Arguments none: card flipping became available.</summary>
    public static readonly ClientEvent Yindaodianjifanpai = new();
    /// <summary>Arguments none: insect catching became available.</summary>
    public static readonly ClientEvent Yindaodianjibuchong = new();
    /// <summary>Arguments none: close the main board's tab panel.</summary>
    public static readonly ClientEvent guanbizhucaidan = new();
    /// <summary>Arguments none: the collection's category red points changed.</summary>
    public static readonly ClientEvent tujianbiaoqianhongdian = new();
}

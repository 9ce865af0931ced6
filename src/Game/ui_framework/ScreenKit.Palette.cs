using AnimalPark.Engine;

/// <summary>
/// The colours and type sizes particular screens use beyond the core palette, one place for all of them, so a
/// change of look stays an edit in the kit. The pictures painted for icons, art and meshes keep their own colours.
/// </summary>
public static partial class ScreenKit
{
    // ----- shared by several screens -----

    /// <summary>See-through white: the start or end of a fade.</summary>
    public static readonly Color Unseen = Color.White with { A = 0 };
    /// <summary>The quieter blue of a side feature: photo, feedback, the video refresh.</summary>
    public static readonly Color SideAction = Color.FromBytes(0x5C, 0x9E, 0xD8);
    /// <summary>The red dot that says something is new or waiting.</summary>
    public static readonly Color Alert = Color.FromBytes(0xE8, 0x3A, 0x3A);
    /// <summary>The red dot of the collection's cells.</summary>
    public static readonly Color CellAlert = new(0.93f, 0.2f, 0.2f, 1f);
    /// <summary>The grey of a lock icon on a row not yet open.</summary>
    public static readonly Color LockGrey = new(0.55f, 0.55f, 0.55f);

    // ----- main board and land list -----

    /// <summary>The off-white of the board's white icons.</summary>
    public static readonly Color IconWhite = new Color(1, 1, 1, 1) with { R = 0.92f, G = 0.95f, B = 0.9f };
    /// <summary>The tint of the board while a screen covers it.</summary>
    public static readonly Color BoardCovered = new(1, 1, 1, 0.58f);
    /// <summary>A land row's grey while it is locked.</summary>
    public static readonly Color LandLocked = Color.FromBytes(0xB9, 0xB0, 0xA2);
    /// <summary>A land row's red dot.</summary>
    public static readonly Color LandDot = Color.FromBytes(0xE8, 0x45, 0x3C);
    /// <summary>The veil over a land row that cannot be had yet.</summary>
    public static readonly Color LandVeil = new(0.35f, 0.3f, 0.25f, 0.55f);
    /// <summary>The dim behind the wait tip.</summary>
    public static readonly Color WaitDim = Color.FromBytes(0x20, 0x18, 0x10, 0x66);
    /// <summary>The dusk violet of the photo mode's panel.</summary>
    public static readonly Color PhotoPanel = Color.FromBytes(0x3A, 0x2E, 0x5C, 235);
    /// <summary>The sign-in buttons in their services' own colours.</summary>
    public static readonly Color FacebookBlue = Color.FromBytes(0x3B, 0x59, 0x98);
    public static readonly Color GoogleRed = Color.FromBytes(0xDB, 0x44, 0x37);
    /// <summary>The dim of the guide around the spot it shows.</summary>
    public static readonly Color GuideDim = Color.FromBytes(0, 0, 0) with { A = 0.45f };
    /// <summary>The dim of the example screens' dialog.</summary>
    public static readonly Color ExampleDim = new(0, 0, 0, 0.6f);

    // ----- loading screen -----

    public static readonly Color LoadingSkyTop = Color.FromBytes(0x7F, 0xCB, 0xF5);
    public static readonly Color LoadingSkyLow = Color.FromBytes(0xE4, 0xF6, 0xFF);
    public static readonly Color LoadingMeadow = Color.FromBytes(0x8E, 0xD0, 0x6A);
    public static readonly Color LoadingMeadowFar = Color.FromBytes(0xB5, 0xE0, 0x8A);
    public static readonly Color LoadingSun = Color.FromBytes(0xFF, 0xE0, 0x6B);

    // ----- the seven-day event and the daily sign -----

    /// <summary>A day already taken.</summary>
    public static readonly Color EventTaken = Color.FromBytes(0xE2, 0xD6, 0xC2);
    /// <summary>Today's day, to be taken.</summary>
    public static readonly Color EventToday = Color.FromBytes(0xF0, 0x9A, 0x3E);
    /// <summary>A row still going on.</summary>
    public static readonly Color EventOngoing = Color.FromBytes(0xF6, 0xEA, 0xD2);
    /// <summary>Today's task row.</summary>
    public static readonly Color EventTodayRow = Color.FromBytes(0xF3, 0xB0, 0x5A);
    /// <summary>A task row done.</summary>
    public static readonly Color EventDone = Color.FromBytes(0xE4, 0xDC, 0xCE);
    /// <summary>The deep orange of writing on today's cell.</summary>
    public static readonly Color EventShade = Color.FromBytes(0x9A, 0x55, 0x10);
    /// <summary>The near-white of a claim.</summary>
    public static readonly Color EventClaim = Color.FromBytes(0xFF, 0xFD, 0xF4);
    /// <summary>The shade over a day not open yet.</summary>
    public static readonly Color EventCover = new(0.35f, 0.28f, 0.2f, 0.28f);
    /// <summary>The daily sign's cell of today.</summary>
    public static readonly Color SignToday = Color.FromBytes(0xFF, 0xD8, 0x8A);

    // ----- earning, rare animals, the park's boards -----

    /// <summary>The markers of the three kinds of evolve: more animals, more land, a new animal.</summary>
    public static readonly Color EvolveAnimalAdd = new(0.98f, 0.85f, 0.45f);
    public static readonly Color EvolveLandExpand = new(0.55f, 0.80f, 0.50f);
    public static readonly Color EvolveAnimalUnlock = new(0.60f, 0.78f, 0.95f);
    /// <summary>The golden card behind an owned rare animal.</summary>
    public static readonly Color RareOwned = new(1f, 0.86f, 0.45f, 0.55f);
    /// <summary>The veil over a rare animal not owned yet.</summary>
    public static readonly Color RareVeil = new(0.3f, 0.25f, 0.2f, 0.6f);
    /// <summary>The interaction board's status strip.</summary>
    public static readonly Color BoardStatus = Color.FromBytes(0xE8, 0xDC, 0xC4);
    /// <summary>The power bar's fill.</summary>
    public static readonly Color PowerBar = Color.FromBytes(0xF0, 0xB8, 0x30);
    /// <summary>The play board's give-up button.</summary>
    public static readonly Color PlayGiveUp = Color.FromBytes(0xB8, 0xA8, 0x90);
    /// <summary>The play tips' little animal and hand, and the blue of their flags.</summary>
    public static readonly Color TipFur = Color.FromBytes(0xE8, 0xB8, 0x7A);
    public static readonly Color TipSkin = Color.FromBytes(0xFF, 0xDD, 0xC0);
    public static readonly Color TipBlue = Color.FromBytes(0x5B, 0xA8, 0xE0);
    /// <summary>The star of a won feeding, and its rim.</summary>
    public static readonly Color FeedStar = Color.FromBytes(0xFF, 0xD8, 0x40);
    public static readonly Color FeedStarRim = Color.FromBytes(0xE0, 0x90, 0x10);

    // ----- mini-games -----

    /// <summary>The insect game's meadow card.</summary>
    public static readonly Color InsectMeadow = Color.FromBytes(0xDC, 0xEF, 0xC4);
    /// <summary>The glass of the insect game's jar.</summary>
    public static readonly Color InsectJar = new(1, 1, 1, 0.55f);
    /// <summary>The green strip at the foot of the insect game (its bottle row).</summary>
    public static readonly Color InsectBar = Color.FromBytes(0x9C, 0xCC, 0x65);
    /// <summary>The fishing pond, its deep lane, the rod and its tip, the float, and the gold of a perfect catch.</summary>
    public static readonly Color FishWater = Color.FromBytes(0x3C, 0x9F, 0xD8);
    public static readonly Color FishDeepWater = Color.FromBytes(0x1F, 0x6F, 0xB0);
    public static readonly Color FishRod = Color.FromBytes(0x9A, 0x64, 0x32);
    public static readonly Color FishRodTip = Color.FromBytes(0x5E, 0x3A, 0x1A);
    public static readonly Color FishFloat = Color.FromBytes(0xE8, 0x3A, 0x3A);
    public static readonly Color FishGold = Color.FromBytes(0xFF, 0xC8, 0x30);

    // ----- type sizes beyond the core six -----

    public const int FinePrintSize = 18;
    public const int NoteSize = 26;
    public const int LeadSize = 30;
    public const int SubtitleSize = 36;
    public const int BannerSize = 38;
    public const int NumberSize = 44;
    public const int LargeNumberSize = 48;
    public const int BigNumberSize = 52;
    public const int HeadlineSize = 56;
    public const int DisplaySize = 60;
    public const int HeroSize = 72;
}

using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using QuillUtil.ModCtrl;
using VeyPlugin.Security;

public enum SeasonType
{
    Spring = 1,
    Autumn = 2,
    Winter = 3,
}

/// <summary>
/// Real time since the player's first start, on the game clock: the base of the season, the half of the day
/// and the weather draws.
/// </summary>
public static class ParkTime
{
    public const string FirstKey = "firstInGameTime";
    public const long HalfDaySeconds = 7200;
    public const long HourSeconds = 3600;

    /// <summary>Unix seconds of the first start (now when none is stored).</summary>
    public static long First(long now) => SafePrefs.GetLong(FirstKey, now);

    /// <summary>Seconds since the first start on the game clock; none without the clock. Never below 0.</summary>
    public static long? Elapsed()
    {
        if (ModTime.Ins is not { } clock || !EngineObject.Alive(clock)) return null;
        var now = clock.TimeStamp;
        // a clock before the first start counts as the first start itself until the season step resets it
        return Math.Max(0, now - First(now));
    }

    /// <summary>0 by day, 1 by night: two hours each.</summary>
    public static int Half(long elapsed) => (int)(elapsed / HalfDaySeconds % 2);

    /// <summary>The whole hour of elapsed time the seconds fall in.</summary>
    public static long Hour(long elapsed) => Math.Max(0, elapsed) / HourSeconds;
}

/// <summary>
/// The season: two days each of spring, autumn and winter since the first start, repeating. It recolours the
/// park's shared materials and picks the background music; computed at wake and at every return from a pause.
/// </summary>
public sealed class SeasonController : Singleton<SeasonController>
{
    public const float seasonTime = 172800;
    public const int season_num = 3;

    public SeasonType cur_season_type = SeasonType.Spring;
    public Material? ground_mat;
    public PixelTexture?[] textures_ground = [];
    public Material? tree_mat;
    public PixelTexture?[] textures_tree = [];
    public Material? grass_mat;
    public Color[] colors_grass = [];
    public Material? small_hill_mat;
    public Color[] colors_small_hill = [];
    public Material? hill_bush_mat;
    public Color[] colors_hill_bush = [];
    /// <summary>How much snow lies on the upward faces of all five materials, per season.</summary>
    public float[] snow_cover = [];
    /// <summary>The season <see cref="ChangeSeasonManual"/> shows.</summary>
    public int season_index = 1;

    public SeasonType CurSeasonType => cur_season_type;

    /// <summary>The season index of elapsed seconds: 0 spring, 1 autumn, 2 winter (single precision, as the season has always been counted).</summary>
    public static int IndexOf(long elapsed) => (int)((float)elapsed / seasonTime) % season_num;

    protected override void Awake()
    {
        base.Awake();
        if (!Prefs.HasKey(ParkTime.FirstKey))
        {
            Log.Info("test first time");
            PlayerPrefsAES.SetLong(ParkTime.FirstKey, ModTime.Now);
            Prefs.SetString(ParkTime.FirstKey, ParkTime.FirstKey);
            ModManager.Flush();
        }
        CalcTimeAndChangeSeason();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CalcTimeAndChangeSeason();
    }

    public void CalcTimeAndChangeSeason()
    {
        if (ModTime.Ins is not { } clock || !Alive(clock)) return;
        var now = clock.TimeStamp;
        var e = now - ParkTime.First(now);
        if (e <= 0)
        {
            // the device clock is at or before the first start: the first start moves to now
            PlayerPrefsAES.SetLong(ParkTime.FirstKey, now);
            ModManager.Flush();
            e = 0;
        }
        var index = IndexOf(e);
        cur_season_type = (SeasonType)(index + 1);
        ChangeSeasonAuto(index);
    }

    public void ChangeSeasonAuto(int index)
    {
        if (index < 0 || index >= season_num)
        {
            Log.Warning($"[SeasonController] no season {index}");
            return;
        }
        if (grass_mat is not null && index < colors_grass.Length) grass_mat.Color = colors_grass[index];
        if (tree_mat is not null && index < textures_tree.Length) tree_mat.MainTexture = textures_tree[index];
        if (hill_bush_mat is not null && index < colors_hill_bush.Length) hill_bush_mat.Color = colors_hill_bush[index];
        if (ground_mat is not null && index < textures_ground.Length) ground_mat.MainTexture = textures_ground[index];
        if (small_hill_mat is not null && index < colors_small_hill.Length) small_hill_mat.Color = colors_small_hill[index];
        if (index < snow_cover.Length)
            foreach (var m in new[] { grass_mat, tree_mat, hill_bush_mat, ground_mat, small_hill_mat })
                m?.SetFloat(SeasonLook.SnowCoverName, snow_cover[index]);
        AudioManager.Ins?.PlayBgMusic(index switch
        {
            2 => MusicType.Winter,
            1 => MusicType.Autumn,
            _ => MusicType.BgMusic,
        });
    }

    public void ChangeSeasonManual() => ChangeSeasonAuto(season_index);
}

/// <summary>A scene object of every season but winter.</summary>
public sealed class SeasonSon : Component
{
    public void CheckSeason()
    {
        if (!SceneObject.ActiveSelf) return;
        if (SeasonController.Ins is { } season && Alive(season) && season.CurSeasonType == SeasonType.Winter) SceneObject.SetActive(false);
    }
}

/// <summary>
/// The park's shared materials the season recolours: the land strips (ground texture), trees (texture), grassy
/// props, bushes and rocks and hills (colours), and each season's entries. Spring leaves the toy colours as they are.
/// </summary>
public static class SeasonLook
{
    static readonly string[] TreeKinds = ["RoundTree", "AppleTree", "CherryTree", "WillowTree", "Pine", "SnowPine", "Acacia"];
    static readonly string[] GrassKinds = ["TallGrass", "Reeds", "Sunflowers", "FlowerBed"];
    static readonly string[] BushKinds = ["FlowerBush", "Cactus", "Mushrooms"];
    static readonly string[] HillKinds = ["Boulders", "Mesa", "DesertRocks", "TermiteMound"];

    public static Material Ground { get; private set; } = Lit("SeasonGround");
    public static Material Tree { get; private set; } = Lit("SeasonTree");
    public static Material Grass { get; private set; } = Lit("SeasonGrass");
    public static Material SmallHill { get; private set; } = Lit("SeasonSmallHill");
    public static Material HillBush { get; private set; } = Lit("SeasonHillBush");

    /// <summary>Spring, autumn, winter.</summary>
    public static readonly Color[] GroundTints = [Color.White, Rgb(0xFFD99A), Rgb(0xD2E2F2)];
    public static readonly Color[] TreeTints = [Color.White, Rgb(0xFFB870), Rgb(0xD6E6F5)];
    public static readonly Color[] GrassColours = [Color.White, Rgb(0xF5C27A), Rgb(0xD9E6F2)];
    public static readonly Color[] SmallHillColours = [Color.White, Rgb(0xF2DCC0), Rgb(0xE4ECF6)];
    public static readonly float[] SnowCover = [0, 0, 0.8f];
    public const string SnowCoverName = "_SnowCover";
    public static readonly Color[] HillBushColours = [Color.White, Rgb(0xFFB27A), Rgb(0xD3E2F0)];

    static PixelTexture[]? _groundTextures, _treeTextures;

    /// <summary>Each season's ground and tree textures.</summary>
    public static PixelTexture[] GroundTextures => _groundTextures ??= GroundTints.Select((c, i) => Tinted(c, "SeasonGround" + i)).ToArray();
    public static PixelTexture[] TreeTextures => _treeTextures ??= TreeTints.Select((c, i) => Tinted(c, "SeasonTree" + i)).ToArray();

    static Color Rgb(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    // The park's meshes are coloured by their vertices and not unwrapped: a season's texture is its tint.
    static PixelTexture Tinted(Color c, string name)
    {
        var (r, g, b, a) = c.ToBytes();
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return new PixelTexture(4, 4, pixels) { Name = name };
    }

    internal static void Reset()
    {
        Ground = Lit("SeasonGround");
        Tree = Lit("SeasonTree");
        Grass = Lit("SeasonGrass");
        SmallHill = Lit("SeasonSmallHill");
        HillBush = Lit("SeasonHillBush");
    }

    static Material Lit(string name) => new(RenderShader.Lit) { Name = name };

    /// <summary>The shared material of a map item's kind; none for the props the season leaves alone.</summary>
    public static Material? ForKind(string kind) =>
        TreeKinds.Contains(kind) ? Tree : GrassKinds.Contains(kind) ? Grass : BushKinds.Contains(kind) ? HillBush
        : HillKinds.Contains(kind) ? SmallHill : null;

    /// <summary>Hands the materials and the seasons' entries to the controller.</summary>
    public static void Fill(SeasonController c)
    {
        c.ground_mat = Ground;
        c.textures_ground = GroundTextures;
        c.tree_mat = Tree;
        c.textures_tree = TreeTextures;
        c.grass_mat = Grass;
        c.colors_grass = GrassColours;
        c.small_hill_mat = SmallHill;
        c.colors_small_hill = SmallHillColours;
        c.hill_bush_mat = HillBush;
        c.colors_hill_bush = HillBushColours;
        c.snow_cover = SnowCover;
    }
}

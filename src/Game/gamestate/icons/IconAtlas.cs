using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI.Icons;

/// <summary>
/// The icon atlas "Sprites": one icon for every land (and its upgrade look), every animal kind of "AnimalData",
/// every production upgrade and every currency and item, painted by code into one texture. The pixels are
/// painted once per process and shared; each engine run gets its own atlas object over them, and the renderer
/// uploads the texture when an icon is first drawn, so headless runs only hold the pixels.
/// </summary>
public static class IconAtlas
{
    public const string ResourceName = "Sprites";
    public const int IconSize = 128;
    /// <summary>
    /// The size an icon takes at its native size, the icon size of the rows and dialogs: painted larger for
    /// sharpness, shown smaller.
    /// </summary>
    public const int NativeSize = 88;
    const int Cell = IconSize + 4;
    const int Columns = 8;

    static readonly object Gate = new();
    static (string key, string[] names, PixelTexture texture)? _painted;

    internal static void Register() => AtlasPro.Register(ResourceName, Build);

    /// <summary>The sprite name of an item kind's icon.</summary>
    public static string ItemName(ItemType type) => "item_" + type;

    /// <summary>The atlas object of this run over the shared pixels.</summary>
    public static AtlasPro Build()
    {
        var (names, texture) = Painted();
        var sprites = new Sprite?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var (x, y) = CellOrigin(i);
            sprites[i] = Sprite.Create(texture, new Rect(x, y, IconSize, IconSize), pixelsPerUnit: 100f * IconSize / NativeSize, name: names[i]);
        }
        return new AtlasPro { Name = ResourceName, sprites = sprites, spriteNames = names };
    }

    static (int x, int y) CellOrigin(int i) => (i % Columns * Cell + 2, i / Columns * Cell + 2);

    /// <summary>
    /// Paints the pixels on a worker thread (the tables are read here, on the caller's), so a later
    /// <see cref="Build"/> finds them ready; done at once when they were painted before.
    /// </summary>
    public static Task PaintAsync()
    {
        var jobs = Jobs();
        return Task.Run(() => Painted(jobs));
    }

    static (string[] names, PixelTexture texture) Painted() => Painted(Jobs());

    static (string[] names, PixelTexture texture) Painted(List<(string name, Action<IconPainter> paint)> jobs)
    {
        // The tables decide the names; the same names reuse the pixels painted before.
        var key = string.Join(",", jobs.Select(j => j.name));
        lock (Gate)
        {
            if (_painted is { } done && done.key == key) return (done.names, done.texture);
            var rows = (jobs.Count + Columns - 1) / Columns;
            var width = Columns * Cell;
            var height = Math.Max(1, rows) * Cell;
            var pixels = new byte[width * height * 4];
            Parallel.For(0, jobs.Count, i =>
            {
                var canvas = new PixelCanvas(IconSize, IconSize);
                try { jobs[i].paint(new IconPainter(canvas)); }
                catch (Exception e) { Log.Exception(e, $"painting icon {jobs[i].name}"); }
                var icon = canvas.ToTexture().Pixels;
                var (x, y) = CellOrigin(i);
                for (var row = 0; row < IconSize; row++)
                    Buffer.BlockCopy(icon, row * IconSize * 4, pixels, ((y + row) * width + x) * 4, IconSize * 4);
            });
            var texture = new PixelTexture(width, height, pixels) { Name = ResourceName };
            var names = jobs.Select(j => j.name).ToArray();
            _painted = (key, names, texture);
            return (names, texture);
        }
    }

    static List<(string name, Action<IconPainter> paint)> Jobs()
    {
        var jobs = new List<(string, Action<IconPainter>)>();
        foreach (var land in LandIds())
        {
            jobs.Add((Invariant($"land_{land}"), g => SceneIcons.Land(g, land, false)));
            jobs.Add((Invariant($"landup_{land}"), g => SceneIcons.Land(g, land, true)));
        }
        foreach (var (animal, land) in Animals())
            jobs.Add((animal.ToString(CultureInfo.InvariantCulture), g => AnimalIcons.Paint(g, animal, land)));
        foreach (var type in Enum.GetValues<ProduceType>())
            jobs.Add((((int)type).ToString(CultureInfo.InvariantCulture), g => SceneIcons.Produce(g, (int)type)));
        foreach (var type in Enum.GetValues<ItemType>())
            jobs.Add((ItemName(type), g => SceneIcons.Item(g, type)));
        for (var size = 1; size <= ShopIcons.PackSizes; size++)
        {
            var pack = size;
            jobs.Add((ShopIcons.PackName(pack), g => ShopIcons.Pack(g, pack)));
        }
        foreach (var hours in ShopIcons.CardHours)
            jobs.Add((ShopIcons.CardName(hours), g => ShopIcons.Card(g, hours)));
        return jobs;
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The land ids of "LandData"; the eight lands when the table cannot be read.</summary>
    static IEnumerable<int> LandIds()
    {
        try { return DataTables.LoadArray("LandData").Select(r => r["ID"].AsInt()).ToList(); }
        catch (Exception e) when (e is VeyPlugin.Data.Json.JsonException or InvalidDataException or IOException)
        {
            Log.Error($"icon atlas: land table unreadable, painting the eight lands: {e.Message}");
            return Enumerable.Range(0, 8);
        }
    }

    /// <summary>Animal ids with their land from "AnimalData"; none when the table cannot be read.</summary>
    static IEnumerable<(int id, int land)> Animals()
    {
        try { return DataTables.LoadArray("AnimalData").Select(r => (r["AnimalID"].AsInt(), r["LandID"].AsInt())).ToList(); }
        catch (Exception e) when (e is VeyPlugin.Data.Json.JsonException or InvalidDataException or IOException)
        {
            Log.Error($"icon atlas: animal table unreadable, painting the known kinds: {e.Message}");
            return AnimalIcons.Faces.Keys.Select(id => (id, id >= 1041 ? -1 : (id - 1001) / 5)).ToList();
        }
    }
}

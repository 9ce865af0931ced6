/*
 * Paints pictures in memory and hands them out through the resource system instead of loading
 * image files. Register ties every resource path to a factory, so it has to run before anything
 * loads those paths. An atlas factory runs Build, which reads the entry table, looks up English
 * names and has Paint draw the entries in parallel. Paint first tries a drawing made for the very
 * thing the English name mentions, then falls back to a generic shape of the category, coloured by
 * name or by seed. Finished textures stay in one process-wide cache, the state that Build calls
 * share.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;

namespace VeyUI.Icons;

/// <summary>
/// The pictures of the collection, painted by code: one atlas per category ("Fruit", "Vegetable", "Insect",
/// "Fish", "alga", "rubbish") holding a picture under every entry's name, the question mark "Texture/wenhao" of
/// entries not found yet, and the rarity star. Each entry's look follows from its name, so pictures differ
/// entry by entry and stay the same run after run; the rarest entries are golden.
/// </summary>
public static partial class CollectionIcons
{
    /// <summary>
    /// The position in this array is the category number that Build, NamedShape, Paint and Named
    /// switch on, and it must equal an entry's number divided by 10000. Reordering the names would
    /// put fish pictures under another category's path.
    /// </summary>
    public static readonly string[] AtlasNames = ["Fruit", "Vegetable", "Insect", "Fish", "alga", "rubbish"];
    public const string UnknownPath = "Texture/wenhao";
    public const string StarPath = "Texture/collectionstar";
    /// <summary>
    /// Side of an entry picture in pixels. The drawing methods below use literal coordinates laid
    /// out for 96, so a different value would change the canvas without scaling what is drawn on
    /// it.
    /// </summary>
    public const int Size = 96;

    // The pictures must be there in every run before a collection page asks for one.
    internal static void Register()
    {
        // The factories capture a copy made inside the loop. A for loop has a single variable for
        // all its rounds, so a factory run after the loop would otherwise see 6, which is no
        // category.
        for (var i = 0; i < AtlasNames.Length; i++)
        {
            var category = i;
            Resources.RegisterFactory(AtlasNames[i], () => Build(category));
        }
        // The rectangle has to match the canvas the paint method makes: Size here, 64 for the star
        // below.
        Resources.RegisterFactory(UnknownPath, () => Sprite.Create(PaintUnknown(), new Rect(0, 0, Size, Size), name: "wenhao"));
        Resources.RegisterFactory(StarPath, () => Sprite.Create(PaintStar(), new Rect(0, 0, 64, 64), name: "star"));
    }

    /// <summary>Pictures painted before, shared by every run of the process: each is painted once.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int category, string name, int rarity, string english), PixelTexture> Painted = new();

    /// <summary>
    /// Makes the atlas of one category, keeping the order of the table. Sprites and SpriteNames are
    /// filled from the same list, so one index means the same entry in both.
    /// </summary>
    static Atlas Build(int category)
    {
        List<TuJianConfig> configs;
        try
        {
            // Takes the loaded configuration when there is one and reads the raw table otherwise,
            // so an atlas can be built before the configuration exists. Integer division gives the
            // category: entry 20013 belongs to 2, the insects, and numbers below 10000 to 0, the
            // fruit.
            configs = (DataConfig.Ins?.GetTuJianConfigs() ?? DataTables.LoadArray("IllustratedHandbookData").Select(r => new TuJianConfig(r)).ToList())
                .Where(c => c.no / 10000 == category).ToList();
        }
        catch (Exception e)
        {
            // A broken table leaves the pages without pictures, not the game without its collection.
            Log.Exception(e, $"painting the collection atlas {AtlasNames[category]}");
            configs = new List<TuJianConfig>();
        }
        // Looked up once before the parallel part, which then merely reads the dictionary. An
        // entry without an English name gets an empty string and is drawn from its seed.
        var english = EnglishNames();
        var pictures = new PixelTexture[configs.Count];
        // Each round writes just its own slot, so no lock is needed and the pictures keep the
        // order of the entries whichever thread finishes first. Parallel.For returns when all
        // rounds are done, so the sprites below find every slot filled.
        Parallel.For(0, configs.Count, i =>
        {
            var c = configs[i];
            // The key holds all four inputs of Paint. If the rarity or the English name were left
            // out, an entry that changed in either would get its old picture back.
            var key = (category, c.name, c.rarity, english.TryGetValue(c.name, out var n) ? n : "");
            // GetOrAdd may run Paint twice when two threads ask for a new key at the same moment,
            // but both receive the one texture that was stored. This is harmless because Paint
            // gives the same pixels for the same key.
            pictures[i] = Painted.GetOrAdd(key, k => Paint(k.category, k.name, k.rarity, k.english));
        });
        var atlas = new Atlas
        {
            Sprites = configs.Select((c, i) => (Sprite?)Sprite.Create(pictures[i], new Rect(0, 0, Size, Size), name: c.name)).ToArray(),
            SpriteNames = configs.Select(c => c.name).ToArray(),
        };
        // Called by hand once both arrays are in place, so that whatever it prepares can see them.
        atlas.Awake();
        return atlas;
    }

    /// <summary>The English names of the entries: what a picture shows follows from them in every language.</summary>
    internal static Dictionary<string, string> EnglishNames()
    {
        try
        {
            // Reads the English table whatever language the game runs in, keyed by the same names
            // the entries carry. The texts are lowered because Has compares case by case with
            // lower-case words. A missing table gives an empty dictionary, and the pictures then
            // come from seeds.
            if (Resources.Load<TextAsset>("en/ScriptText") is { } asset && VeyPlugin.Data.Json.JObject.Parse(asset.Text) is { } table)
                return table.Keys.ToDictionary(k => k, k => (table[k].OptString("") ?? "").ToLowerInvariant());
        }
        catch (Exception e) { Log.Exception(e, "reading the English names of the collection"); }
        return new Dictionary<string, string>();
    }

    /// <summary>True when the name holds one of the words or phrases as whole words ("pea" is not in "peach").</summary>
    static bool Has(string name, params string[] words)
    {
        // The added spaces let a word match at the start and end of the name too: "snow pea"
        // becomes " snow pea ", which holds " pea ". Only spaces separate words, so a plural such
        // as "peas" needs its own entry in the list.
        var padded = " " + name + " ";
        return words.Any(w => padded.Contains(" " + w + " ", StringComparison.Ordinal));
    }

    /// <summary>The colour a name speaks of, if any (the first word that matches).</summary>
    static Color? NamedColour(string name)
    {
        // Rows are tried from top to bottom, so the row order decides when a name fits several.
        // Null tells Paint to take the hue from the seed.
        foreach (var (words, hex) in Colours)
            if (Has(name, words)) return IconPainter.Hex(hex);
        return null;
    }

    /// <summary>
    /// Phrases must stand in an earlier row than the single words they contain. "green mango" is
    /// found in the green row before "mango" in the yellow one, and "sweet potato" turns orange
    /// before "potato" could make it brown. Check such overlaps before moving a row or adding a
    /// word.
    /// </summary>
    static readonly (string[] words, string hex)[] Colours =
    [
        (["green apple", "green mango", "lime", "kiwi", "avocado", "guava", "watermelon", "cucumber", "green", "bok choy", "spinach", "celery",
          "okra", "broccoli", "bean", "pea", "chive", "coriander", "lettuce", "leaf", "mantis", "katydid", "grasshopper", "moss", "kelp",
          "duckweed", "eelgrass", "hornwort", "hydrilla", "sea grapes", "watercress", "lily", "bitter melon", "chayote", "loofah", "asparagus",
          "gourd", "spring onion", "garlic sprout", "sargassum", "sea lettuce", "nori", "cauliflower"], "#7CC35A"),
        (["red", "apple", "strawberry", "cherry", "cranberry", "pomegranate", "hawthorn", "rambutan", "lychee", "tomato", "chili", "ladybird",
          "snapper", "crab", "lobster", "jujube", "bayberry", "coralline"], "#E5534B"),
        (["orange", "tangerine", "mandarin", "kumquat", "persimmon", "apricot", "papaya", "carrot", "pumpkin", "clownfish", "salmon",
          "monarch", "nectarine", "loquat", "sweet potato", "goldfish", "koi", "shrimp"], "#F39A3D"),
        (["yellow", "banana", "lemon", "mango", "pineapple", "star fruit", "corn", "pear", "pomelo", "honeybee", "wasp", "bumblebee", "bee",
          "firefly", "croaker", "tang", "ginger", "cantaloupe", "peach"], "#F4CF4A"),
        (["purple", "grape", "plum", "eggplant", "passion", "mangosteen", "mulberry", "onion", "taro", "octopus", "jewel", "luna", "dragon fruit"], "#9B6BD1"),
        (["blue", "blueberry", "morpho", "tuna", "mackerel", "sardine", "shark", "swordfish", "manta", "ray", "stingray", "damselfly", "dragonfly",
          "jellyfish", "bottle", "glasses", "sea urchin", "urchin", "water hyacinth", "cup"], "#5BA7E0"),
        (["pink", "peach", "lotus", "starfish", "seahorse", "squid", "scallop", "milk", "sock", "angelfish"], "#F29BB8"),
        (["white", "radish", "garlic", "cabbage", "mushroom", "enoki", "bamboo", "cabbage white", "silkworm", "oyster", "fish bone", "water chestnut",
          "paper", "newspaper"], "#EFE6D2"),
        (["brown", "coconut", "chestnut", "potato", "peanut", "shiitake", "moth", "cricket", "beetle", "scarab", "weevil", "snail", "cicada",
          "catfish", "carp", "bream", "perch", "loach", "cod", "sturgeon", "flounder", "turtle", "sea cucumber", "boot", "box", "carton", "tire",
          "durian", "longan", "ant", "stick", "skater", "strider", "bug", "trout", "tilapia", "guppy", "arowana", "eel"], "#B98A5A"),
        (["battery", "can", "spoon", "toy", "umbrella", "bag", "wrapper", "car"], "#A9B4BE"),
    ];

    /// <summary>The shape a name speaks of inside its category; the name's number otherwise.</summary>
    static int NamedShape(int category, string name, int fallback)
    {
        var golden = name.StartsWith("golden ", StringComparison.Ordinal);
        if (golden) name = name[7..];
        switch (category)
        {
            case 0:
                if (Has(name, "banana")) return 2;
                if (Has(name, "strawberry", "dragon fruit", "bayberry")) return 4;
                if (Has(name, "grape", "blueberry", "cranberry", "mulberry", "longan")) return 1;
                if (Has(name, "pear", "papaya", "avocado", "loquat", "guava", "passion")) return 3;
                return 0;
            case 1:
                // "sweet potato" is listed as a root here, while a plain "potato" matches none of
                // the lists and ends as the round shape 1. In the same way "spring onion" is leafy
                // and "onion" round.
                if (Has(name, "carrot", "radish", "sweet potato", "ginger", "bamboo", "chili", "asparagus")) return 0;
                if (Has(name, "mushroom", "shiitake", "enoki")) return 3;
                if (Has(name, "bok choy", "napa cabbage", "spinach", "coriander", "celery", "chive", "seaweed sprout", "spring onion", "red lettuce")) return 4;
                if (Has(name, "cucumber", "eggplant", "gourd", "melon", "loofah", "okra", "bean", "corn", "chayote", "pea", "garlic sprout", "lotus root", "stem", "peanut")) return 2;
                return 1;
            case 2:
                if (Has(name, "butterfly", "swallowtail", "morpho", "monarch", "moth", "cabbage white", "peacock", "luna")) return 0;
                if (Has(name, "dragonfly", "damselfly", "mayfly", "lacewing", "mantis", "stick", "grasshopper", "katydid", "insect", "strider",
                        "skater", "leafhopper", "cricket", "cicada")) return 3;
                if (Has(name, "honeybee", "bumblebee", "wasp", "firefly", "ant", "caterpillar", "silkworm")) return 2;
                return 1;
            case 3:
                if (Has(name, "starfish")) return 3;
                if (Has(name, "puffer", "urchin")) return 2;
                if (Has(name, "angelfish", "butterflyfish", "tang", "flounder", "ray", "stingray", "bream", "scallop", "turtle", "crab", "jellyfish", "octopus")) return 1;
                return 0;
            case 4:
                // "sea lettuce" becomes a floating pad by its last word, "sea grapes" a ball by
                // the next test, and names without a match, such as "kelp", become fronds.
                if (Has(name, "lily", "duckweed", "lettuce", "hyacinth", "watercress")) return 1;
                if (Has(name, "ball", "grapes", "star moss")) return 2;
                return 0;
            case 5:
                if (Has(name, "can", "battery")) return 0;
                if (Has(name, "bottle", "cup")) return 1;
                if (Has(name, "boot", "sock", "shoe")) return 2;
                if (Has(name, "bag", "wrapper", "newspaper")) return 3;
                return 4;
        }
        return fallback;
    }

    /// <summary>A stable number of a name (not the runtime's string hash, which changes run by run).</summary>
    public static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        // Spread the low bits, which pick the shape.
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    /// <summary>The picture of one entry.</summary>
    /// <param name="english">The entry's English name (lower case), which picks its shape and colour; empty for none.</param>
    public static PixelTexture Paint(int category, string name, int rarity, string english = "")
    {
        var canvas = new PixelCanvas(Size, Size);
        var g = new IconPainter(canvas);
        var seed = Seed(name);
        var golden = rarity >= 5;
        // Hue, saturation, brightness and shape use different bits of the seed, so two entries
        // with the same shape need not share a colour.
        var hue = (seed >> 8) % 360;
        var named = NamedColour(english);
        // A little shift of the named colour keeps look-alike entries apart.
        var main = golden ? Gold(seed)
            : named is { } n ? Color.Lerp(n, Hsv(hue, 0.6f, 0.9f), 0.12f) with { A = 1 }
            : Hsv(hue, 0.55f + (seed >> 20) % 30 / 100f, 0.85f + (seed >> 4) % 10 / 100f);
        // "golden apple" is looked up as "apple", so the golden variety gets the drawing of the
        // plain one. The gold itself comes from the rarity, not from this word.
        var subject = english.StartsWith("golden ", StringComparison.Ordinal) ? english[7..] : english;
        // The special drawing goes onto the same canvas as the generic shape, so a drawing method
        // that returns false must not have painted anything yet. Its pen receives the golden flag
        // and the seed, not the main colour worked out above.
        if (subject.Length > 0 && Named(new Pen(g, golden, seed), category, subject))
        {
            if (golden) Sparkle(g, seed);
            return canvas.ToTexture(name);
        }
        // Without an English name the seed picks one of five shapes.
        var shape = english.Length > 0 ? NamedShape(category, english, (int)(seed % 5)) : (int)(seed % 5);
        switch (category)
        {
            case 0: Fruit(g, shape, main, seed); break;
            case 1: Vegetable(g, shape, main, seed); break;
            // Insects and fish have four shapes and algae three, so the remainder folds a seed's
            // shape into range: 4 becomes 0 here, and for algae 3 becomes 0 and 4 becomes 1.
            case 2: Insect(g, shape % 4, main, seed); break;
            case 3: Fish(g, shape % 4, main, seed); break;
            // An alga with neither gold nor a named colour is kept between hue 90 and 169, so that
            // it stays green: hue 200 gives 90 + 40 = 130. Rubbish gets a low saturation of 0.25
            // to 0.44 in the same case, which makes it look dull.
            case 4: Alga(g, shape % 3, golden || named is not null ? main : Hsv(90 + hue % 80, 0.6f, 0.75f), seed); break;
            default: Rubbish(g, shape, golden || named is not null ? main : Hsv(hue, 0.25f + (seed >> 12) % 20 / 100f, 0.7f), seed); break;
        }
        // Comes last so that the sparkles lie over the picture.
        if (golden) Sparkle(g, seed);
        return canvas.ToTexture(name);
    }

    /// <summary>The drawing of the entry the name speaks of; false when its category has none, for the shapes above.</summary>
    static bool Named(Pen p, int category, string subject) => category switch
    {
        0 => FruitPicture(p, subject),
        1 => VegetablePicture(p, subject),
        2 => InsectPicture(p, subject),
        3 => WaterCreature(p, subject),
        4 => SeaPlant(p, subject),
        5 => RubbishPicture(p, subject),
        _ => false,
    };

    static readonly Color Leaf = IconPainter.Hex("#6DBE45");
    static readonly Color Stem = IconPainter.Hex("#8A5A2B");
    static readonly Color White = IconPainter.Hex("#FFFFFF");
    /// <summary>
    /// Half-transparent white, so a highlight still shows the colour under it.
    /// </summary>
    static readonly Color Shine = new(1, 1, 1, 0.55f);

    /// <summary>
    /// Hue 34 to 56 and saturation 0.62 to 0.86 at full brightness: golden entries differ a little
    /// but stay within yellow and orange.
    /// </summary>
    static Color Gold(uint seed) => Hsv(34 + seed % 23, 0.62f + (seed >> 6) % 25 / 100f, 1f);

    /// <summary>
    /// Takes the hue in degrees, and saturation and value from 0 to 1, which are not clamped. For
    /// (90, 0.6, 0.75) the hue falls in sector 1 at 1.5, c is 0.45, x is 0.225 and m is 0.3, which
    /// gives red 0.525, green 0.75 and blue 0.3.
    /// </summary>
    public static Color Hsv(float h, float s, float v)
    {
        // Adding 360 before the second remainder brings negative hues into range, since the
        // remainder keeps the sign in C#: -30 becomes 330, then 5.5 as a sector position.
        h = (h % 360 + 360) % 360 / 60f;
        var c = v * s;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var (r, gr, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = v - c;
        return new Color(r + m, gr + m, b + m, 1f);
    }

    /// <summary>
    /// The pupil sits a fifth of the radius to the right and still fits inside the white: with r =
    /// 6 it reaches 1.2 + 3.3 = 4.5 from the centre.
    /// </summary>
    static void Eye(IconPainter g, float x, float y, float r)
    {
        g.Fill(Shape.Circle(x, y, r), White);
        g.Fill(Shape.Circle(x + r * 0.2f, y, r * 0.55f), IconPainter.Ink);
    }

    /// <summary>
    /// Later calls paint over earlier ones, and y grows downwards. Stems therefore come first where
    /// the body should hide their lower end. The seed plays no part here, so two fruits of one
    /// shape differ by colour alone.
    /// </summary>
    static void Fruit(IconPainter g, int shape, Color c, uint seed)
    {
        switch (shape)
        {
            case 0:
                // Round, with a stem and a leaf.
                g.Fill(Shape.Capsule(48, 26, 52, 14, 3), Stem);
                g.Sticker(Shape.Ellipse(60, 18, 11, 6, -25), Leaf);
                g.Sticker(Shape.Circle(40, 58, 27) | Shape.Circle(56, 58, 27), c);
                g.Fill(Shape.Ellipse(34, 46, 6, 10, 20), Shine);
                break;
            case 1:
                // A bunch of berries.
                g.Fill(Shape.Capsule(48, 22, 48, 10, 3), Stem);
                g.Sticker(Shape.Ellipse(60, 16, 10, 5, -20), Leaf);
                // The berries overlap, so each highlight is painted right after its own berry and
                // a later neighbour can cover it.
                foreach (var (x, y) in new[] { (34f, 38f), (48f, 36f), (62f, 38f), (40f, 54f), (56f, 54f), (48f, 70f) })
                {
                    g.Sticker(Shape.Circle(x, y, 11), c, 2f);
                    g.Fill(Shape.Circle(x - 4, y - 4, 3), Shine);
                }
                break;
            case 2:
                // A long curved fruit.
                g.Sticker(Shape.Ellipse(48, 44, 36, 24, 20) - Shape.Ellipse(52, 30, 34, 20, 20), c);
                g.Fill(Shape.Capsule(80, 46, 86, 40, 3), Stem);
                break;
            case 3:
                // Pear-shaped, a small top over a big bottom.
                g.Fill(Shape.Capsule(48, 20, 50, 8, 3), Stem);
                g.Sticker(Shape.Ellipse(58, 14, 9, 5, -25), Leaf);
                g.Sticker(Shape.Circle(48, 34, 15) | Shape.Circle(48, 62, 25), c);
                g.Fill(Shape.Ellipse(38, 56, 5, 9, 15), Shine);
                break;
            default:
                // A heart-like berry with seeds under a leafy crown.
                g.Sticker(Shape.Circle(36, 42, 18) | Shape.Circle(60, 42, 18) | Shape.Poly(20, 48, 76, 48, 48, 86), c);
                // Rows of three seeds, with the middle row shifted by 8: seed 4 is in row 1,
                // column 1, and lands at x = 32 + 16 + 8 = 56, y = 56.
                for (var i = 0; i < 7; i++)
                    g.Fill(Shape.Ellipse(32 + i % 3 * 16 + (i / 3 % 2) * 8, 44 + i / 3 * 12, 1.6f, 2.6f), IconPainter.Hex("#FFF2A8"));
                g.Sticker(Shape.Ellipse(40, 24, 10, 5, 30) | Shape.Ellipse(56, 24, 10, 5, -30) | Shape.Ellipse(48, 20, 5, 9), Leaf, 2f);
                break;
        }
        _ = seed;
    }

    static void Vegetable(IconPainter g, int shape, Color c, uint seed)
    {
        switch (shape)
        {
            case 0:
                // A root: a long point under green tops.
                g.Sticker(Shape.Ellipse(40, 18, 5, 12, -20) | Shape.Ellipse(56, 18, 5, 12, 20) | Shape.Ellipse(48, 14, 5, 12), Leaf, 2f);
                g.Sticker(Shape.Poly(30, 30, 66, 30, 50, 88, 46, 88) | Shape.Circle(48, 34, 18), c);
                // The lines get shorter as the root narrows: 8 wide at y = 46, then 7 at 58 and 6
                // at 70.
                for (var i = 0; i < 3; i++) g.Fill(Shape.Capsule(40 + i * 3, 46 + i * 12, 48 + i * 2, 46 + i * 12, 1.4f), IconPainter.Darker(c, 0.25f));
                break;
            case 1:
                // Round with a leafy star on top.
                g.Sticker(Shape.Circle(48, 56, 28), c);
                g.Fill(Shape.Ellipse(36, 44, 6, 10, 20), Shine);
                g.Sticker(Shape.Ellipse(40, 30, 10, 4, 20) | Shape.Ellipse(56, 30, 10, 4, -20) | Shape.Ellipse(48, 26, 4, 9), Leaf, 2f);
                break;
            case 2:
                // Long and turned, with a cap.
                g.Sticker(Shape.Ellipse(50, 54, 18, 34, -35), c);
                g.Fill(Shape.Ellipse(42, 48, 4, 14, -35), Shine);
                g.Sticker(Shape.Ellipse(70, 26, 12, 7, -35), Leaf, 2f);
                g.Fill(Shape.Capsule(74, 22, 82, 14, 3), Stem);
                break;
            case 3:
                // A mushroom.
                g.Sticker(Shape.RoundRect(38, 50, 20, 36, 8), IconPainter.Hex("#F3E3C3"));
                // Keeps the part of the ellipse above y = 54, which gives the cap a flat
                // underside. The stalk starts at 50 and is painted before, so the cap hides its
                // top.
                g.Sticker(Shape.Ellipse(48, 50, 36, 26) & Shape.Poly(0, 0, 96, 0, 96, 54, 0, 54), c);
                for (var i = 0; i < 3; i++) g.Fill(Shape.Circle(34 + i * 14, 36 + (i % 2) * 6, 4), Shine);
                break;
            default:
                // Leafy: a fan of leaves on a pale stalk.
                for (var i = 0; i < 5; i++)
                {
                    // The leaves lean from -50 to 50 degrees, with their centres 18 from the point
                    // (48, 50). The cosine is subtracted because up means a smaller y: the middle
                    // leaf, at 0 degrees, is centred at (48, 32). The stalk comes afterwards to
                    // cover the place where they meet.
                    var a = -50 + i * 25;
                    var (sin, cos) = MathF.SinCos(a * MathF.PI / 180f);
                    g.Sticker(Shape.Ellipse(48 + sin * 18, 50 - cos * 18, 11, 24, a), i % 2 == 0 ? c : IconPainter.Lighter(c, 0.2f), 2f);
                }
                g.Sticker(Shape.RoundRect(42, 60, 12, 28, 5), IconPainter.Hex("#EAF3D2"), 2f);
                break;
        }
        _ = seed;
    }

    static void Insect(IconPainter g, int shape, Color c, uint seed)
    {
        var ink = IconPainter.Ink;
        // Gives 2 to 4, the number of spot pairs on a beetle or of stripes on a bee. After the
        // shift the value fits in 16 bits, so the cast to int cannot turn negative.
        var spots = 2 + (int)(seed >> 16) % 3;
        switch (shape)
        {
            case 0:
                // A butterfly: four wings round a thin body.
                var wing2 = IconPainter.Lighter(c, 0.3f);
                g.Sticker(Shape.Ellipse(30, 36, 20, 16, -30) | Shape.Ellipse(66, 36, 20, 16, 30), c);
                g.Sticker(Shape.Ellipse(34, 64, 14, 11, 30) | Shape.Ellipse(62, 64, 14, 11, -30), wing2);
                g.Fill(Shape.Circle(28, 34, 6) | Shape.Circle(68, 34, 6), White);
                g.Fill(Shape.Capsule(48, 28, 48, 74, 5), ink);
                g.Fill(Shape.Capsule(48, 28, 40, 12, 1.5f) | Shape.Capsule(48, 28, 56, 12, 1.5f), ink);
                break;
            case 1:
                // A beetle: a spotted shell over a round head.
                for (var i = 0; i < 3; i++)
                    g.Fill(Shape.Capsule(26, 44 + i * 14, 70, 44 + i * 14, 2), ink);
                g.Fill(Shape.Circle(48, 24, 12), ink);
                g.Sticker(Shape.Ellipse(48, 56, 24, 30), c);
                g.Fill(Shape.Capsule(48, 28, 48, 86, 1.2f), ink);
                for (var i = 0; i < spots; i++)
                {
                    g.Fill(Shape.Circle(38, 44 + i * 14, 4), ink);
                    g.Fill(Shape.Circle(58, 44 + i * 14, 4), ink);
                }
                break;
            case 2:
                // A bee: a striped body under clear wings.
                g.Fill(Shape.Ellipse(38, 30, 12, 16, -20).Grow(2.5f) | Shape.Ellipse(58, 30, 12, 16, 20).Grow(2.5f), ink);
                g.Fill(Shape.Ellipse(38, 30, 12, 16, -20) | Shape.Ellipse(58, 30, 12, 16, 20), IconPainter.Hex("#E3F4FF"));
                var body = Shape.Ellipse(48, 58, 28, 20);
                g.Sticker(body, c);
                // The stripes run far above and below the body, and the intersection trims them to
                // its outline. Stripe 1 covers x from 48 to 54.
                for (var i = 0; i < spots; i++) g.Fill(body & Shape.Poly(34 + i * 14, 30, 40 + i * 14, 30, 40 + i * 14, 90, 34 + i * 14, 90), ink);
                Eye(g, 70, 54, 5);
                break;
            default:
                // A dragonfly: long wings across a thin body.
                var clear = IconPainter.Lighter(c, 0.55f) with { A = 0.9f };
                g.Fill(Shape.Ellipse(28, 34, 22, 7, -10).Grow(2) | Shape.Ellipse(68, 34, 22, 7, 10).Grow(2) | Shape.Ellipse(30, 48, 20, 6, 10).Grow(2) | Shape.Ellipse(66, 48, 20, 6, -10).Grow(2), ink);
                g.Fill(Shape.Ellipse(28, 34, 22, 7, -10) | Shape.Ellipse(68, 34, 22, 7, 10) | Shape.Ellipse(30, 48, 20, 6, 10) | Shape.Ellipse(66, 48, 20, 6, -10), clear);
                g.Sticker(Shape.Capsule(48, 30, 48, 88, 4), c, 2f);
                g.Sticker(Shape.Circle(48, 22, 9), c, 2f);
                Eye(g, 43, 20, 4);
                Eye(g, 53, 20, 4);
                break;
        }
    }

    static void Fish(IconPainter g, int shape, Color c, uint seed)
    {
        var belly = IconPainter.Lighter(c, 0.45f);
        // Gives 1 to 3 stripes, used by the two side-view shapes.
        var stripes = 1 + (int)(seed >> 18) % 3;
        switch (shape)
        {
            case 0:
            case 1:
                // A fish facing left: body, tail, fin, stripes.
                var tall = shape == 0 ? 20f : 26f;
                g.Sticker(Shape.Poly(66, 48, 90, 28, 90, 68), IconPainter.Darker(c, 0.1f));
                g.Sticker(Shape.Poly(40, 30, 58, 18, 62, 34), IconPainter.Darker(c, 0.1f), 2f);
                var fish = Shape.Ellipse(44, 50, 32, tall);
                g.Sticker(fish, c, belly);
                for (var i = 0; i < stripes; i++)
                    g.Fill(fish & Shape.Poly(44 + i * 10, 20, 49 + i * 10, 20, 49 + i * 10, 80, 44 + i * 10, 80), IconPainter.Darker(c, 0.2f) with { A = 0.7f });
                Eye(g, 26, 44, 6);
                g.Fill(Shape.Capsule(14, 56, 20, 58, 1.5f), IconPainter.Ink);
                break;
            case 2:
                // Round and spiny.
                for (var i = 0; i < 10; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 5);
                    // A triangle with its base at distance 22 and its tip at 38. For i = 0 the
                    // corners are (70, 55), (86, 50) and (70, 45). The body circle of radius 28 is
                    // painted next and hides the bases.
                    g.Fill(Shape.Poly(48 + cos * 22 - sin * 5, 50 + sin * 22 + cos * 5, 48 + cos * 38, 50 + sin * 38, 48 + cos * 22 + sin * 5, 50 + sin * 22 - cos * 5), IconPainter.Darker(c, 0.3f));
                }
                g.Sticker(Shape.Circle(48, 50, 28), c, belly);
                Eye(g, 38, 44, 6);
                Eye(g, 58, 44, 6);
                g.Fill(Shape.Circle(48, 62, 5), IconPainter.Hex("#B8434E"));
                break;
            default:
                // A five-armed sea star.
                var pts = new float[20];
                for (var i = 0; i < 10; i++)
                {
                    // Even corners are the arm tips at 40, odd ones the notches between them at
                    // 17. The angle starts at -90 degrees, which is up on this canvas, so the
                    // first tip is at (48, 12).
                    var r = i % 2 == 0 ? 40f : 17f;
                    var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + i * MathF.PI / 5);
                    pts[i * 2] = 48 + cos * r;
                    pts[i * 2 + 1] = 52 + sin * r;
                }
                g.Sticker(Shape.Poly(pts), c, belly);
                for (var i = 0; i < 5; i++)
                {
                    var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + i * 2 * MathF.PI / 5);
                    g.Fill(Shape.Circle(48 + cos * 20, 52 + sin * 20, 2.5f), White);
                }
                Eye(g, 42, 50, 4);
                Eye(g, 54, 50, 4);
                break;
        }
    }

    static void Alga(IconPainter g, int shape, Color c, uint seed)
    {
        // Gives 3 to 5 fronds.
        var fronds = 3 + (int)(seed >> 14) % 3;
        switch (shape)
        {
            case 0:
                // Waving fronds from a stone.
                for (var i = 0; i < fronds; i++)
                {
                    // Spreads the fronds evenly from x = 26 to 70: three of them stand at 26, 48
                    // and 70. The Math.Max would prevent a division by zero if the count were ever
                    // lowered to 1.
                    var x = 26 + i * 44f / Math.Max(1, fronds - 1);
                    g.Sticker(Shape.Ellipse(x, 48, 7, 32, (i - fronds / 2f) * 12), i % 2 == 0 ? c : IconPainter.Lighter(c, 0.2f), 2f);
                }
                // The stone is painted last, over the feet of the fronds.
                g.Sticker(Shape.Ellipse(48, 82, 30, 8), IconPainter.Hex("#9C9C9C"), 2f);
                break;
            case 1:
                // A floating pad with a notch.
                g.Sticker(Shape.Circle(48, 50, 32) - Shape.Poly(48, 50, 96, 30, 96, 44), c);
                g.Fill(Shape.Capsule(48, 50, 28, 34, 1.5f) | Shape.Capsule(48, 50, 26, 64, 1.5f) | Shape.Capsule(48, 50, 56, 80, 1.5f), IconPainter.Darker(c, 0.2f));
                break;
            default:
                // A round moss ball.
                g.Sticker(Shape.Circle(48, 50, 30), c);
                for (var i = 0; i < 9; i++)
                {
                    // The dots wind outwards from distance 8 to 24, so they stay inside the ball
                    // of radius 30. The seed turns the whole spiral, which tells two moss balls
                    // apart.
                    var (sin, cos) = MathF.SinCos(i * 0.7f + seed % 7);
                    g.Fill(Shape.Circle(48 + cos * (8 + i * 2), 50 + sin * (8 + i * 2), 2.5f), IconPainter.Lighter(c, 0.35f));
                }
                break;
        }
    }

    static void Rubbish(IconPainter g, int shape, Color c, uint seed)
    {
        var ink = IconPainter.Ink;
        switch (shape)
        {
            case 0:
                // A dented can.
                g.Sticker(Shape.RoundRect(28, 22, 40, 60, 8) - Shape.Circle(70, 50, 8), c);
                // The same circle is cut from the band as from the can, otherwise the band would
                // bridge the dent.
                g.Fill(Shape.RoundRect(28, 38, 40, 16, 2) - Shape.Circle(70, 50, 8), IconPainter.Lighter(c, 0.4f));
                g.Fill(Shape.Capsule(32, 26, 64, 26, 2), IconPainter.Darker(c, 0.3f));
                break;
            case 1:
                // A bottle.
                g.Sticker(Shape.RoundRect(32, 38, 32, 48, 10) | Shape.RoundRect(42, 14, 12, 30, 4), c with { A = 0.9f });
                g.Fill(Shape.RoundRect(40, 10, 16, 8, 3), ink);
                g.Fill(Shape.Capsule(38, 46, 38, 76, 3), Shine);
                break;
            case 2:
                // An old boot.
                g.Sticker(Shape.Poly(30, 14, 56, 14, 56, 60, 82, 66, 84, 84, 26, 84, 30, 60), c);
                g.Fill(Shape.Capsule(28, 80, 84, 80, 3), ink);
                for (var i = 0; i < 3; i++) g.Fill(Shape.Capsule(36, 24 + i * 10, 50, 24 + i * 10, 1.5f), IconPainter.Lighter(c, 0.4f));
                break;
            case 3:
                // A bag with handles.
                g.Fill(Shape.Circle(38, 28, 10) - Shape.Circle(38, 28, 6), ink);
                g.Fill(Shape.Circle(58, 28, 10) - Shape.Circle(58, 28, 6), ink);
                g.Sticker(Shape.Poly(24, 32, 72, 32, 78, 84, 18, 84), c);
                g.Fill(Shape.Capsule(30, 44, 66, 44, 1.5f), IconPainter.Lighter(c, 0.35f));
                break;
            default:
                // A squashed box.
                g.Sticker(Shape.Poly(18, 40, 62, 30, 80, 46, 76, 80, 24, 84), c);
                g.Fill(Shape.Capsule(22, 44, 78, 48, 1.5f) | Shape.Capsule(62, 32, 58, 82, 1.5f), IconPainter.Darker(c, 0.25f));
                break;
        }
        _ = seed;
    }

    /// <summary>Little white sparkles around the rarest entries.</summary>
    static void Sparkle(IconPainter g, uint seed)
    {
        // A shift of 0 to 6 moves the three sparkles in different directions. With 3 they stand at
        // (15, 16), (82, 19) and (81, 80), near the corners and clear of the edge.
        var shift = (seed >> 10) % 7;
        foreach (var (x, y, s) in new[] { (12f + shift, 16f, 7f), (82f, 16f + shift, 5f), (84f - shift, 80f, 6f) })
        {
            // Eight corners, alternating between the full length s and 0.3 of it both across and
            // down, make a four-pointed star.
            g.Fill(Shape.Poly(x, y - s, x + s * 0.3f, y - s * 0.3f, x + s, y, x + s * 0.3f, y + s * 0.3f, x, y + s, x - s * 0.3f, y + s * 0.3f, x - s, y, x - s * 0.3f, y - s * 0.3f), White);
        }
    }

    static PixelTexture PaintUnknown()
    {
        var canvas = new PixelCanvas(Size, Size);
        var g = new IconPainter(canvas);
        var grey = IconPainter.Hex("#BDB3A6");
        g.Fill(Shape.Circle(48, 48, 36), IconPainter.Hex("#E9E1D3"));
        // The question mark: an upper arc, a short stroke and a dot.
        var ring = Shape.Circle(48, 36, 16) - Shape.Circle(48, 36, 8);
        // Cuts the lower left quarter out of the ring. The upper half and the lower right quarter
        // remain, and the stroke added next carries on from where they end.
        var arc = ring - Shape.Poly(0, 36, 48, 36, 48, 96, 0, 96);
        g.Fill(arc | Shape.Capsule(52, 48, 48, 58, 4), grey);
        g.Fill(Shape.Circle(48, 72, 5), grey);
        return canvas.ToTexture("wenhao");
    }

    static PixelTexture PaintStar()
    {
        var canvas = new PixelCanvas(64, 64);
        var g = new IconPainter(canvas);
        var pts = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // The same construction as the sea star, with tips at 28 and notches at 12. The centre
            // is at y = 34, not 32, because a five-pointed star reaches further up than down: it
            // spans about 6 to 57, close to the middle of the 64 pixels.
            var r = i % 2 == 0 ? 28f : 12f;
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + i * MathF.PI / 5);
            pts[i * 2] = 32 + cos * r;
            pts[i * 2 + 1] = 34 + sin * r;
        }
        g.Sticker(Shape.Poly(pts), IconPainter.Hex("#FFC93C"), 2.4f);
        return canvas.ToTexture("star");
    }
}

/*
 * Renders promotion pictures from one in-memory catalogue and writes the JSON feeds and package
 * lists that refer to them. Main runs the whole job in sequence: pictures for each catalogue game,
 * then three feeds built through Entry and WriteFeed, then a 3D and a 2D cross-promotion folder
 * with a package list and icons. Drawing is delegated to Pictures, which receives the Game record,
 * while Write encodes and saves the result. Pictures and feeds are tied together only by file
 * names built from the slug, so both sides must change together.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace LimoStrike.PromoArt;

/// <summary>
/// Draws the maker's other games (icons, banners, covers) and writes the house-ad feeds and cross-promotion
/// lists that point at them. Everything under content/promo is this program's output: change the catalogue
/// here and run it again rather than editing the files.
///
///     dotnet run --project tools/PromoArt [-- OUTPUT_DIR]     (default: content/promo of the repository)
/// </summary>
public static class Program
{
    /// <summary>
    /// Entry appends the package name directly, so this must end where the identifier begins.
    /// </summary>
    private const string Store = "https://store.example.com/apps/details?id=";
    private const string OwnPackage = "com.zorbel.limostrike";

    /// <summary>
    /// Order matters: the interstitial and button feeds keep it, and so do the package lists after
    /// filtering by Is3D. Slugs must be unique because they name the picture files and the exit
    /// feed looks them up with Single.
    /// </summary>
    private static readonly Game[] s_games =
    [
        new("turbotortoise", "com.zorbel.turbotortoise", ["TURBO", "TORTOISE"], "SLOW IS OVER",
            new Palette(new SKColor(0x2f, 0x8f, 0xe0), new SKColor(0xa8, 0xe0, 0xff), new SKColor(0x3c, 0xa0, 0x46), new SKColor(0xff, 0xff, 0xff), new SKColor(0x22, 0x2a, 0x33)),
            Motifs.Tortoise, Is3D: true),
        new("skybarge", "com.zorbel.skybarge", ["SKY BARGE", "RESCUE"], "FLY THE STORM",
            new Palette(new SKColor(0x4a, 0x3f, 0x9a), new SKColor(0xf2, 0x9e, 0x7a), new SKColor(0xd8, 0x33, 0x3a), new SKColor(0xff, 0xe9, 0xa8), new SKColor(0x2b, 0x22, 0x3d)),
            Motifs.SkyBarge, Is3D: true),
        new("lavalane", "com.zorbel.lavalane", ["LAVA LANE", "BIKES"], "DONT LOOK DOWN",
            new Palette(new SKColor(0x3a, 0x0d, 0x12), new SKColor(0xb8, 0x32, 0x1a), new SKColor(0xf5, 0xc5, 0x18), new SKColor(0xf4, 0xf4, 0xf4), new SKColor(0x1a, 0x14, 0x14)),
            Motifs.LavaBikes, Is3D: true),
        new("pocketharbor", "com.zorbel.pocketharbor", ["POCKET", "HARBOR"], "BUILD THE DOCKS",
            new Palette(new SKColor(0x14, 0x6c, 0x8c), new SKColor(0x9e, 0xdc, 0xe8), new SKColor(0xd9, 0x48, 0x3b), new SKColor(0x4f, 0xb8, 0xe8), new SKColor(0x1f, 0x2e, 0x45)),
            Motifs.Harbor, Is3D: false),
        new("cratecannon", "com.zorbel.cratecannon", ["CRATE", "CANNON"], "AIM. FIRE. STACK.",
            new Palette(new SKColor(0x6b, 0xb8, 0x4a), new SKColor(0xe8, 0xf0, 0xb0), new SKColor(0xe0, 0x5a, 0x24), new SKColor(0xff, 0xff, 0xff), new SKColor(0x33, 0x33, 0x3a)),
            Motifs.CrateCannon, Is3D: false),
        new("neongoat", "com.zorbel.neongoat", ["NEON GOAT", "DASH"], "RUN THE NIGHT",
            new Palette(new SKColor(0x0a, 0x06, 0x1e), new SKColor(0x2a, 0x10, 0x4a), new SKColor(0xff, 0x3c, 0xc8), new SKColor(0x3c, 0xf0, 0xff), new SKColor(0x0a, 0x06, 0x1e)),
            Motifs.NeonGoat, Is3D: false),
    ];

    // The game itself: listed in its own cross-promotion file (the widget skips it), never in a feed.
    private static readonly Game s_self = new("limostrike", OwnPackage, ["LIMO", "STRIKE"], "SMASH THE CITY",
        new Palette(new SKColor(0x1b, 0x1f, 0x3a), new SKColor(0x6a, 0x4c, 0x9c), new SKColor(0xf2, 0xc1, 0x2e), new SKColor(0x9f, 0xd8, 0xff), new SKColor(0x0e, 0x0e, 0x12)),
        Motifs.Limo, Is3D: true);

    /// <summary>
    /// The first argument replaces the default output folder and any further ones are ignored.
    /// Existing files are overwritten but none are deleted, so pictures of a game dropped from the
    /// catalogue stay on disk. An I/O failure surfaces as an exception and leaves the files written
    /// up to then.
    /// </summary>
    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "content", "promo");
        string pictures = Path.Combine(output, "houseads", "pictures");
        // Creates the missing parents too, including the houseads folder that the feeds are
        // written into later.
        Directory.CreateDirectory(pictures);

        foreach (Game game in s_games)
        {
            // The suffixes and extensions here must match the picture names passed to Entry below,
            // or a feed would point at a file that does not exist.
            Write(Path.Combine(pictures, game.Slug + "-banner.jpg"), Pictures.Banner(game, 800, 450), jpeg: true);
            Write(Path.Combine(pictures, game.Slug + "-cover.jpg"), Pictures.Cover(game, 320, 420), jpeg: true);
            Write(Path.Combine(pictures, game.Slug + "-icon.png"), Pictures.Icon(game, 256, rounded: false), jpeg: false);
        }

        // The house interstitial scrolls through every game; the exit panel has a fixed row of four.
        WriteFeed(Path.Combine(output, "houseads", "interstitial.json"), "interstitial",
            s_games.Select(g => Entry(g, "banner.jpg", "int_")));
        // Single throws if a slug listed here is missing from the catalogue or occurs twice, so
        // renaming a game means updating this list. The array also sets the order in the panel.
        WriteFeed(Path.Combine(output, "houseads", "exit.json"), "interstitial",
            new[] { "turbotortoise", "skybarge", "cratecannon", "lavalane" }.Select(s => Entry(s_games.Single(g => g.Slug == s), "cover.jpg", "exit_")));
        WriteFeed(Path.Combine(output, "houseads", "localads.json"), "buttons",
            s_games.Select(g => Entry(g, "icon.png", "ads_")));

        foreach (bool is3D in new[] { true, false })
        {
            string platform = Path.Combine(output, "Frumbly", "CrossPromotion", is3D ? "" : "2D", "Android");
            Directory.CreateDirectory(Path.Combine(platform, "Settings"));
            Directory.CreateDirectory(Path.Combine(platform, "icons"));
            Game[] listed = s_games.Where(g => g.Is3D == is3D).ToArray();
            if (is3D)
            {
                // Puts the game itself third: the 3D list becomes turbotortoise, skybarge,
                // limostrike, lavalane. The indexing needs at least two 3D games in the catalogue
                // and throws with fewer.
                listed = [listed[0], listed[1], s_self, .. listed[2..]];
            }
            // One package per line, each ended by a bare line feed whatever system the tool runs
            // on. The icons below use the same package as their file name, which links a line to
            // its picture.
            File.WriteAllText(Path.Combine(platform, "Settings", "crossPromo.txt"), string.Concat(listed.Select(g => g.Package + "\n")));
            foreach (Game game in listed)
            {
                Write(Path.Combine(platform, "icons", game.Package + ".png"), Pictures.Icon(game, 192, rounded: true), jpeg: false);
            }
        }
        Console.WriteLine($"promotion content written to {output}");
        return 0;
    }

    /// <summary>
    /// Builds one feed item. With "banner.jpg" and "int_", turbotortoise gets the image
    /// "pictures/turbotortoise-banner.jpg" and the filename "/int_turbotortoise.jpg". The prefix
    /// differs per feed, so the same game gets a distinct filename in each.
    /// </summary>
    private static Dictionary<string, string> Entry(Game game, string picture, string cachePrefix) => new()
    {
        // Relative to the feed: the server hands it out as an address of its own, the game resolves it
        // against a file:// feed when it runs offline.
        ["image"] = "pictures/" + game.Slug + "-" + picture,
        ["filename"] = "/" + cachePrefix + game.Slug + ".jpg",
        ["link"] = Store + game.Package,
    };

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>
    /// Wraps the entries in an object whose single property is the given key. ToArray runs the
    /// caller's deferred query here, so a failed slug lookup throws before the file is touched.
    /// </summary>
    private static void WriteFeed(string path, string key, IEnumerable<Dictionary<string, string>> entries)
    {
        var doc = new Dictionary<string, object> { [key] = entries.ToArray() };
        File.WriteAllText(path, JsonSerializer.Serialize(doc, s_indented) + "\n", new UTF8Encoding(false));
    }

    /// <summary>
    /// Takes ownership of the bitmap and disposes it, so callers can pass a fresh picture inline
    /// but must not use it afterwards. The quality of 80 matters for JPEG only, as PNG is lossless.
    /// </summary>
    private static void Write(string path, SKBitmap bitmap, bool jpeg)
    {
        using (bitmap)
        using (SKData data = bitmap.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, jpeg ? 80 : 100))
        {
            File.WriteAllBytes(path, data.ToArray());
        }
    }

    /// <summary>
    /// Climbs from the folder of the running binary, not the working directory, to the nearest
    /// ancestor holding the solution file, so the default output is the same wherever the tool is
    /// started. If none is found, the working directory is used instead.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LimoStrike.sln")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>
/// One catalogue entry. Slug names the house-ad files, Package completes the store link and names
/// the cross-promotion icon, and Is3D decides which of the two package lists the game joins.
/// </summary>
internal sealed record Game(string Slug, string Package, string[] TitleLines, string Tagline, Palette Palette, Action<SKCanvas, Palette> Motif, bool Is3D);

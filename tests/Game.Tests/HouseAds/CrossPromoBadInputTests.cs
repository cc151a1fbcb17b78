using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.PromoServer;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// Damaged lists, icons and statistics against the real server: the game neither crashes nor asks for an
/// address outside the list, the settings file, the icons of listed ids and the two reports; the rotation
/// goes on with what arrived; and the server holds exactly the reports that were sent.
/// </summary>
public sealed class CrossPromoBadInputTests
{
    private const string T = "com.zorbel.turbotortoise";
    private const string B = "com.zorbel.skybarge";
    private const string L = "com.zorbel.lavalane";

    public sealed record Case(
        string Name,
        string? List,
        string[] Promotions,
        int SkippedLines = 0,
        string? LogPart = null,
        Action<CrossPromoWorld>? Spoil = null,
        bool StatisticsDown = false,
        bool Rotates = true)
    {
        public override string ToString() => Name;
    }

    private static string Icon(string id) => PromoPaths.CrossPromotionIcon(true, id);

    public static readonly TheoryData<Case> Cases = new()
    {
        new Case("CR, LF, CRLF and empty lines", $"{T}\r\n\r\n{B}\n\r\n\n{L}\r", [T, B, L]),
        new Case("empty file", "", [], Rotates: false),
        new Case("ids with spaces, &, /, ?, #, % and non-ASCII",
            $"{T}\ncom zorbel.spaced\nx&click=1\n../Settings/crossPromo\nx?impression=1\ny#top\ncafé.game\n%2e%2e\n{L}\n",
            [T, L], SkippedLines: 7, LogPart: "CustomCrossPromo skips a line that is not a store id: x&click=1"),
        new Case("a 404 settings file", null, [], LogPart: "Error .. 404", Rotates: false),
        new Case("an icon that 404s", null, [T, L], LogPart: "Error .. 404", Spoil: w => File.Delete(w.ContentPath(Icon(B)))),
        new Case("an icon that is not a PNG", null, [T, L], LogPart: "Error .. " + B + ".png: ",
            Spoil: w => File.WriteAllText(w.ContentPath(Icon(B)), "<html>not a picture</html>")),
        new Case("an icon cut short", null, [T, L], LogPart: "Error .. " + B + ".png: ",
            Spoil: w => w.Server.SetFault(Icon(B), PromoFault.Truncate(300))),
        new Case("a huge icon", null, [T, L], LogPart: "refused: the answer is over",
            Spoil: w => File.WriteAllBytes(w.ContentPath(Icon(B)), HugeFile())),
        new Case("every icon failing", null, [], LogPart: "Error in verifyTextures:",
            Spoil: w => w.Server.SetFault(PromoPaths.CrossPromotion3DBase + "Android/icons/*", PromoFault.Answer(500))),
        new Case("the statistics endpoint down", null, [T, B, L], StatisticsDown: true,
            Spoil: w => w.Server.SetFault(PromoPaths.StatisticsEndpoint, PromoFault.Answer(503))),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Damaged_input_never_crashes_and_the_server_holds_exactly_the_reports_sent(Case c)
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        string listPath = world.ContentPath(PromoPaths.CrossPromotionSettings(true));
        if (c.Name == "a 404 settings file")
        {
            File.Delete(listPath);
        }
        else if (c.List != null)
        {
            File.WriteAllText(listPath, c.List);
        }
        string listed = File.Exists(listPath) ? File.ReadAllText(listPath) : "";
        c.Spoil?.Invoke(world);

        TestGame game = world.Play();
        game.TickSeconds(10.5f);
        game.Tick();

        Assert.Equal(c.Promotions, CrossPromoWorld.Promotions());
        Assert.Equal(c.SkippedLines, game.Log.Count(l => l.StartsWith("CustomCrossPromo skips a line", StringComparison.Ordinal)));
        if (c.LogPart != null)
        {
            Assert.Contains(game.Log, l => l.Contains(c.LogPart, StringComparison.Ordinal));
        }
        if (c.List == "")
        {
            // Nothing logged beyond the start line (the engine's own line about sound aside).
            Assert.Equal(new[] { "CustomCrossPromoStarted.." }, game.Log.Where(l => !l.StartsWith("Audio:", StringComparison.Ordinal)));
        }

        // Only the named addresses: the list, the icons of the ids it holds, and reports of those ids.
        var ids = CrossPromoAddresses.SplitPackages(listed, _ => { });
        var allowed = new HashSet<string> { world.Root + PromoPaths.CrossPromotionSettings(true) };
        foreach (string id in ids)
        {
            allowed.Add(world.Root + Icon(id));
            allowed.Add(world.Root + PromoPaths.StatisticsReport(id, click: false));
            allowed.Add(world.Root + PromoPaths.StatisticsReport(id, click: true));
        }
        // A report's id is its own random value; what comes before it is fixed.
        static string WithoutId(string address) => address.Contains("&rid=", StringComparison.Ordinal) ? address[..address.IndexOf("&rid=", StringComparison.Ordinal)] : address;
        Assert.All(game.Runtime.Calls.Of("web"), call => Assert.Contains(WithoutId((string)call.Args[0]!), allowed));
        Assert.All(world.Server.RequestCounts().Keys, path => Assert.Contains(allowed, a => new Uri(a).AbsolutePath == path));

        // A step as soon as the icons are in, then at 3, 6 and 9 seconds: each promotion shown, each reported once
        // (none while the endpoint is down).
        List<(string, string)> expected = c.StatisticsDown ? [] : c.Promotions.Take(3).Select(p => (p, "impression")).ToList();
        Assert.Equal(expected, world.Reports());

        // A list that never arrived leaves the scene's clear picture; otherwise every step paints it white,
        // and with promotions the fourth step shows the first again (or, with two, the second).
        Image picture = world.Widgets[0].GetComponent<Image>()!;
        Assert.Equal(c.Rotates ? 255 : 0, picture.Color.A);
        Assert.Equal(c.Promotions.Length == 0 ? null : c.Promotions[3 % c.Promotions.Length], picture.Sprite?.Name);
        Assert.Equal(c.Rotates && c.Promotions.Length == 0, game.Log.Any(l => l.StartsWith("Error in verifyTextures:", StringComparison.Ordinal)));
        Assert.Equal(c.LogPart?.StartsWith("Error", StringComparison.Ordinal) == true || c.Name.Contains("icon", StringComparison.Ordinal), CustomCrossPromo.haltEverything);
    }

    // Larger than the icon limit, and beginning like a PNG so only its size gives it away.
    private static byte[] HugeFile()
    {
        byte[] bytes = new byte[(int)CrossPromoSettings.MaxIconBytes + 1024];
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        return bytes;
    }
}

using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.UI;
using LimoStrike.PromoServer;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// The promotion server on a loopback port, serving a copy of the shipped content the test may change, and
/// a game whose scene "test" holds cross-promotion widgets pointed at it. Web waits run in lockstep, so a
/// request's answer is in by the frame after it was sent and the frames are the same on every run.
/// </summary>
public sealed class CrossPromoWorld : IAsyncDisposable
{
    private CrossPromoWorld(PromoServerHost server, string content)
    {
        Server = server;
        Content = content;
    }

    public PromoServerHost Server { get; }

    public string Content { get; }

    public TestGame Game { get; private set; } = null!;

    public List<CustomCrossPromo> Widgets { get; } = new();

    public string Root => Server.BaseAddress.AbsoluteUri.TrimEnd('/');

    public static async Task<CrossPromoWorld> StartAsync()
    {
        string content = PromoServerHost.CopyDefaultContentTo(Path.Combine(Path.GetTempPath(), "limostrike-crosspromo-" + Guid.NewGuid().ToString("N")));
        PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { ContentRoot = content, Port = 0 });
        return new CrossPromoWorld(server, content);
    }

    /// <summary>Starts the game on a scene of <paramref name="widgets"/> widgets (those past <paramref name="active"/> built inactive).</summary>
    public TestGame Play(int widgets = 1, bool is3DGame = true, int? active = null, IDictionary<string, string>? settings = null)
    {
        var all = new Dictionary<string, string>
        {
            [CrossPromoSettings.ServerRoot] = Root,
            [CrossPromoSettings.StatisticsRoot] = Root,
            [WebRequest.LockstepSetting] = "true",
        };
        foreach ((string k, string v) in settings ?? new Dictionary<string, string>())
        {
            all[k] = v;
        }
        Game = new TestGame(settings: all, scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["test"] = scene =>
            {
                SceneObject canvas = UiKit.Canvas("Canvas");
                for (int i = 0; i < widgets; i++)
                {
                    CustomCrossPromo w = CrossPromoWidget.Build(canvas, "Widget" + i, Rect.Right(-20, -250 + i * 220, 170, 204));
                    w.is3DGame = is3DGame;
                    if (i >= (active ?? widgets))
                    {
                        w.SceneObject.Parent!.SetActive(false);
                    }
                    Widgets.Add(w);
                }
                scene.Add(canvas);
            },
        });
        Game.Load("test", frames: 0);
        return Game;
    }

    /// <summary>Package ids of the promotions the run holds, in order.</summary>
    public static List<string> Promotions() => (CustomCrossPromo.promotionalSprites ?? new List<CustomSprite>()).Select(p => p._package).ToList();

    /// <summary>Ticks until the icon pass has logged its count; returns the frames it took.</summary>
    public int TickUntilPromotionsCounted(int limit = 600)
    {
        for (int frames = 0; frames < limit; frames++)
        {
            if (Game.Log.Any(l => l.StartsWith("Promotions", StringComparison.Ordinal)))
            {
                return frames;
            }
            Game.Tick();
        }
        throw new InvalidOperationException("the icon pass never ended");
    }

    public void WriteList(bool is3DGame, string text) =>
        File.WriteAllText(ContentPath(CrossPromoAddresses.SettingsFile("", is3DGame, CustomCrossPromo.Android)), text);

    /// <summary>A file of the content folder by its server path ("/Frumbly/...").</summary>
    public string ContentPath(string serverPath) => Path.Combine(Content, serverPath.TrimStart('/').Replace('/', Path.DirectorySeparatorChar));

    public List<(string Package, string Kind)> Reports() =>
        Server.StatisticsReports().Select(r => (r.Package, r.Kind.ToString().ToLowerInvariant())).ToList();

    public async ValueTask DisposeAsync()
    {
        Game?.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Content, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/*
 * Checks that Resources finds entries by name and requested type, returns null when either does
 * not match, and runs a lazy factory once however often its entry is loaded.
 */
namespace LimoStrike.Engine.Tests.Scenes;

public sealed class ResourcesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Resources_load_by_name_and_type_and_lazy_ones_are_made_once()
    {
        Resources res = _world.Runtime.Resources;
        int made = 0;
        res.Register("title", "Limo Strike");
        res.RegisterLazy("beep", () =>
        {
            made++;
            return new AudioClip("beep", new float[10]);
        });

        Assert.Equal("Limo Strike", res.Load<string>("title"));
        Assert.Null(res.Load<AudioClip>("title"));
        Assert.Null(res.Load<string>("nothing"));
        Assert.True(res.Contains("beep"));
        Assert.Same(res.Load<AudioClip>("beep"), res.Load<AudioClip>("beep"));
        Assert.Equal(1, made);
        // Sorted before comparing, so the test does not depend on the order in which Names lists
        // them.
        Assert.Equal(new[] { "beep", "title" }, res.Names.Order());
    }
}

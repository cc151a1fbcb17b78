/*
 * Checks how RenderSettings arrives at a quality from the stored preference, an override for the
 * run and the detected graphics. Chosen is the wish and Effective is what gets drawn. Of returns
 * the same settings for the same runtime, so the tests that need a stored value write it before
 * their first call to Of.
 */
namespace LimoStrike.Engine.Tests.Rendering;

public sealed class RenderSettingsTests
{
    [Fact]
    public void Choice_is_kept_in_the_preferences_and_auto_follows_the_graphics()
    {
        using var world = new TestWorld();
        RenderSettings settings = RenderSettings.Of(world.Runtime);
        Assert.Same(settings, RenderSettings.Of(world.Runtime));
        Assert.Equal(RenderQuality.Auto, settings.Chosen);
        // Until the window knows its graphics, auto draws cheaply.
        Assert.Equal(RenderQuality.Low, settings.Effective);
        settings.SetDetected(RenderQuality.High);
        Assert.Equal(RenderQuality.High, settings.Effective);

        // Taken before the choice, because only a rise in Version shows that the settings changed.
        int version = settings.Version;
        settings.Choose(RenderQuality.Low);
        Assert.Equal((int)RenderQuality.Low, world.Runtime.Prefs.GetInt(RenderSettings.QualityPref));
        Assert.Equal(RenderQuality.Low, settings.Effective);
        Assert.True(settings.Version > version);
    }

    [Fact]
    public void Run_override_leaves_the_stored_choice_alone_until_the_player_chooses()
    {
        using var world = new TestWorld();
        world.Runtime.Prefs.SetInt(RenderSettings.QualityPref, (int)RenderQuality.High);
        RenderSettings settings = RenderSettings.Of(world.Runtime);
        settings.OverrideForRun(RenderQuality.Low);
        Assert.Equal(RenderQuality.Low, settings.Effective);
        Assert.Equal((int)RenderQuality.High, world.Runtime.Prefs.GetInt(RenderSettings.QualityPref));

        // High is already stored, yet choosing it again must still leave Chosen at High after the
        // override to Low.
        settings.Choose(RenderQuality.High);
        Assert.Equal(RenderQuality.High, settings.Chosen);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_stored_value_reads_as_auto(int stored)
    {
        using var world = new TestWorld();
        // The quality is stored as a plain int, so the preferences can hold a number that stands
        // for no quality. It must read as Auto and not as a bare cast.
        world.Runtime.Prefs.SetInt(RenderSettings.QualityPref, stored);
        Assert.Equal(RenderQuality.Auto, RenderSettings.Of(world.Runtime).Chosen);
    }
}

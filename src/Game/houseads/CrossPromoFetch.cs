using LimoStrike.Engine;

namespace ZorbelCrossPromoSystem;

/// <summary>
/// The one download of the settings file and the icons that serves every widget of the run. Whoever runs
/// it is in <see cref="Runner"/>; other widgets wait for it, and when the runner's screen goes away
/// part-way, the next waiting widget carries on from the next icon instead of starting over.
/// </summary>
internal sealed class CrossPromoFetch
{
    public CrossPromoFetch(List<CustomSprite> sprites) => Sprites = sprites;

    /// <summary>The run's promotions list the icons are appended to.</summary>
    public List<CustomSprite> Sprites { get; }

    /// <summary>The sequence doing the work right now.</summary>
    public Sequence? Runner { get; set; }

    /// <summary>The package ids, once the settings file has been read.</summary>
    public List<string>? Packages { get; set; }

    /// <summary>The first package whose icon has not been dealt with.</summary>
    public int NextIcon { get; set; }

    /// <summary>The icon pass ran to the end: the rotation is due.</summary>
    public bool Finished { get; set; }

    /// <summary>The settings file failed or listed nothing: there is nothing to rotate.</summary>
    public bool Failed { get; set; }

    public bool Ended => Finished || Failed;

    public bool IsRunning => !Ended && Runner is { IsRunning: true };
}

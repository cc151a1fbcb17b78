namespace LimoStrike.Engine;

/// <summary>How much the window spends on the picture. Stored as its number.</summary>
public enum RenderQuality
{
    /// <summary>Low on a software rasterizer, high on a graphics card.</summary>
    Auto = 0,

    /// <summary>No antialiasing, per-vertex light, a shorter view with fog hiding the cut.</summary>
    Low = 1,

    /// <summary>4x antialiasing, per-pixel light with rim and glint, the full view distance.</summary>
    High = 2,
}

/// <summary>
/// The picture quality the player chose, kept in the preferences under <see cref="QualityPref"/>, and the
/// quality the window actually draws at. A settings screen shows <see cref="Chosen"/> (or
/// <see cref="Effective"/>) and calls <see cref="Choose"/>; the renderer follows on its next frame. The
/// antialiasing of high quality belongs to the window's surface, so switching it on or off takes effect on
/// the next launch; everything else changes at once.
/// <code>
/// RenderSettings settings = RenderSettings.Of(runtime);
/// settings.Choose(settings.Effective == RenderQuality.Low ? RenderQuality.High : RenderQuality.Low);
/// </code>
/// </summary>
public sealed class RenderSettings
{
    public const string QualityPref = "RenderQuality";

    private readonly IPreferenceStore _prefs;
    private RenderQuality? _override;
    private RenderQuality? _stored;
    private RenderQuality _detected = RenderQuality.Low;

    private RenderSettings(IPreferenceStore prefs) => _prefs = prefs;

    /// <summary>The runtime's one settings object.</summary>
    public static RenderSettings Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new RenderSettings(r.Prefs));

    /// <summary>What the player chose (or the command line asked for this run); Auto when nothing was.</summary>
    /// <remarks>The stored choice is read once and then kept with <see cref="Choose"/>: the window asks every
    /// frame, and each read of the store is a database query.</remarks>
    public RenderQuality Chosen => _override ?? (_stored ??= Read(_prefs.GetInt(QualityPref, (int)RenderQuality.Auto)));

    /// <summary>Low or High: <see cref="Chosen"/> with Auto resolved by the window's graphics.</summary>
    public RenderQuality Effective => Chosen == RenderQuality.Auto ? _detected : Chosen;

    /// <summary>Bumped whenever <see cref="Effective"/> may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>The player's choice: kept in the preferences, and used from the next frame on.</summary>
    public void Choose(RenderQuality quality)
    {
        quality = Read((int)quality);
        _override = null;
        _prefs.SetInt(QualityPref, (int)quality);
        _stored = quality;
        Version++;
    }

    /// <summary>This run only (the command line): the stored choice stays as it is.</summary>
    public void OverrideForRun(RenderQuality quality)
    {
        _override = Read((int)quality);
        Version++;
    }

    /// <summary>What Auto means on this machine; the window sets it once it knows its graphics.</summary>
    public void SetDetected(RenderQuality quality)
    {
        _detected = quality == RenderQuality.High ? RenderQuality.High : RenderQuality.Low;
        Version++;
    }

    private static RenderQuality Read(int stored) => stored switch
    {
        (int)RenderQuality.Low => RenderQuality.Low,
        (int)RenderQuality.High => RenderQuality.High,
        _ => RenderQuality.Auto,
    };
}

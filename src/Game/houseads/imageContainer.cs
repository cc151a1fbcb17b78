using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Keeps the house panels' sprites for the whole run: the local ads list's in <see cref="images"/>, the
/// interstitial feed's in <see cref="interstitials"/> (sprite i for entry i). One container survives scene
/// loads; a later one destroys its own object, which holds nothing else.
/// </summary>
public sealed class imageContainer : Behaviour
{
    public static imageContainer? instance;

    public List<Sprite?> images = new();
    public List<Sprite?> interstitials = new();

    /// <summary>Set once the local ads list has built a button; nothing reads it.</summary>
    public static bool iconsLoaded;

    /// <summary>Not used; stays false.</summary>
    public static bool interstitialsLoaded;

    /// <summary>The local ads feed has been downloaded in this run.</summary>
    public static bool jsonDownloaded;

    public override void OnCreated() => ContainerRegistration.KeepOne(ref instance, this);

    /// <summary>Back to how the program starts: nothing recorded, nothing downloaded.</summary>
    internal static void ResetForNewRun()
    {
        instance = null;
        iconsLoaded = false;
        interstitialsLoaded = false;
        jsonDownloaded = false;
    }
}

/// <summary>The exit feed's sprites, in <see cref="interstitials"/>; laid out like <see cref="imageContainer"/>, with its own instance.</summary>
public sealed class imageContainerExit : Behaviour
{
    public static imageContainerExit? instance;

    public List<Sprite?> images = new();
    public List<Sprite?> interstitials = new();

    public static bool iconsLoaded;
    public static bool interstitialsLoaded;
    public static bool jsonDownloaded;

    public override void OnCreated() => ContainerRegistration.KeepOne(ref instance, this);

    internal static void ResetForNewRun()
    {
        instance = null;
        iconsLoaded = false;
        interstitialsLoaded = false;
        jsonDownloaded = false;
    }
}

internal static class ContainerRegistration
{
    /// <summary>A recorded component counts only while it lives in this runtime; a destroyed one records nothing.</summary>
    public static bool IsLive(Component? recorded, Runtime runtime) =>
        recorded.Exists() && ReferenceEquals(recorded.SceneObject.Runtime, runtime);

    /// <summary>
    /// The first container of its kind in a run is kept across scene loads; a later one destroys its own
    /// object, which holds nothing else.
    /// </summary>
    public static void KeepOne<T>(ref T? instance, T self) where T : Component
    {
        if (!IsLive(instance, self.Runtime))
        {
            instance = self;
            self.Runtime.KeepAcrossLoads(self.SceneObject);
        }
        else if (instance!.SceneObject != self.SceneObject)
        {
            self.Runtime.Destroy(self.SceneObject);
        }
    }
}

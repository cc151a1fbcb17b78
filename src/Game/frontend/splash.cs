#pragma warning disable CS8981 // the start-up controller has always been called "splash"

using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The start-up scene's controller: time runs, the ad SDK starts, and after 6 seconds the next scene in
/// build order takes over. Nothing waits for the SDK. While the consent question is still open (a first
/// start) the SDK is left to the consent dialog, which starts it with the player's answer.
/// </summary>
public sealed class splash : Behaviour
{
    public const float HandOverDelay = 6f;

    public override void OnStarted()
    {
        Time.Scale = 1f;
        AdMediation.RegisterTestDevice(FrontEndSettings.TestDeviceId(Runtime.Settings));
        // The SDK keeps the flag of its first initialise call for the whole run, so this call must carry the
        // player's stored answer: a fixed "true" would hand personalised ads to players who said no. With no
        // answer yet, an initialise now would keep "no" for the run even after I AGREE: the dialog's answer
        // comes first instead.
        if (ConsentScript.Answered(Runtime.Prefs))
        {
            AdMediation.Initialise(ConsentScript.StoredConsent(Runtime.Prefs));
        }
        Invoke(LoadNext, HandOverDelay);
    }

    public void LoadNext() => Runtime.Scenes.Load(Runtime.Scenes.CurrentBuildIndex + 1);
}

using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Consent;

/// <summary>The first-run privacy notice: shown on a device's very first start, hidden on every later one.</summary>
public sealed class PolicyPreference : Behaviour
{
    public override void OnStarted()
    {
        IPreferenceStore prefs = Runtime.Prefs;
        if (prefs.HasKey(PrefKeys.PrivacyPolicy))
        {
            SceneObject.SetActive(false);
            return;
        }
        prefs.SetInt(PrefKeys.PrivacyPolicy, 3);
        SceneObject.SetActive(true);
        prefs.Save();
    }

    /// <summary>The notice's OK button.</summary>
    public void Dismiss() => SceneObject.SetActive(false);
}

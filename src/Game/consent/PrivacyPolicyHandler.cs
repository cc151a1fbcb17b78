using LimoStrike.Engine;
using LimoStrike.Game.Ads;

namespace LimoStrike.Game.Consent;

/// <summary>
/// The in-game privacy policy: the privacy button reveals a link, the link opens the policy panel (without a
/// banner over it), the panel's close button brings the button and the banner back.
/// </summary>
public sealed class PrivacyPolicyHandler : Behaviour
{
    public const float PanelFlagDelay = 2f;

    /// <summary>True from the moment the panel opens until 2 seconds after it closes.</summary>
    public static bool isPanelActive = false;

    public SceneObject? _privacyPolicyButton;
    public SceneObject? _privacyPolicyLink;
    public SceneObject? _privacyPolicyPanel;

    public void PrivacyPolicyButtonHandler()
    {
        _privacyPolicyLink?.SetActive(true);
    }

    public void PrivacyPolicyLinkHandler()
    {
        _privacyPolicyLink?.SetActive(false);
        _privacyPolicyButton?.SetActive(false);
        ZorbelUtills.hideBanner();
        isPanelActive = true;
        _privacyPolicyPanel?.SetActive(true);
    }

    public void PrivacyPolicyCloseButtonHandler()
    {
        _privacyPolicyButton?.SetActive(true);
        ZorbelUtills.showBanner();
        StartSequence(PanelFlag(PanelFlagDelay));
        _privacyPolicyPanel?.SetActive(false);
    }

    public void EnablePrivacyLink(bool status) => _privacyPolicyLink?.SetActive(status);

    public void EnablePrivacyButton(bool status) => _privacyPolicyButton?.SetActive(status);

    public void EnablePrivacyPanel(bool status) => _privacyPolicyPanel?.SetActive(status);


    private IEnumerator<object?> PanelFlag(float time)
    {
        yield return Wait.Seconds(time);
        isPanelActive = false;
    }
}

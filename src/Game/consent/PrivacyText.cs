/*
 * Holds the policy's heading and wording as compile-time constants, so showing them needs no file
 * or download that could fail.
 */
namespace LimoStrike.Game.Consent;

/// <summary>The privacy policy as the in-game panel shows it.</summary>
public static class PrivacyText
{
    public const string Title = "PRIVACY POLICY";

    /// <summary>
    /// The pieces join into one string at compile time, so a piece ending mid-sentence needs its
    /// trailing space or two words run together; only the \n\n pairs break lines, giving four
    /// paragraphs. The wording cites AD CHOICES (as "below") and FEEDBACK by label, so renaming or
    /// moving those means editing it here.
    /// </summary>
    public const string Body =
        "What we keep on this device: your coins, the levels and missions you have opened, and your answers about " +
        "advertising and this notice. They stay on the device and are never sent to us.\n\n" +
        "Advertising: the game is free because it shows ads. If you allow personalised ads, our advertising " +
        "partners may use an identifier of this device to choose ads for you. If you do not, you still see ads, " +
        "but they are not chosen for you. AD CHOICES below asks you again; a new answer applies from the next start " +
        "of the game.\n\n" +
        "Statistics: with your permission we count anonymous game events (such as a level being finished) to " +
        "make the game better. We never collect your name, contacts, photos or location.\n\n" +
        "Questions: write to us from the FEEDBACK button of the main menu. The full policy is on our web page.";
}

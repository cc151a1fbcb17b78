using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The main menu's word about stored progress: that it will not be kept this run, and why, or that the
/// stored file could not be used and was kept under another name. Each text is said once a run; a store
/// in order says nothing.
/// </summary>
public sealed class ProgressNotice : Behaviour
{
    public Text? message;

    public override void OnStarted()
    {
        string? text = TextFor(Runtime.Prefs.Status);
        HashSet<string> said = Runtime.Services.GetOrAdd(0, static _ => new SaidNotices()).Texts;
        if (text == null || !said.Add(text))
        {
            SceneObject.SetActive(false);
            return;
        }
        if (message != null)
        {
            message.Value = text;
        }
        SceneObject.SetActive(true);
    }

    /// <summary>The notice's OK button.</summary>
    public void Dismiss() => SceneObject.SetActive(false);

    /// <summary>What the player is told about the store, or null when there is nothing to tell.</summary>
    public static string? TextFor(PreferenceStoreStatus status)
    {
        var lines = new List<string>(2);
        if (status.SetAsideFile is string file)
        {
            lines.Add($"Saved progress could not be read; it was kept as {file}");
        }
        if (status.NotSavedReason is string reason)
        {
            lines.Add($"Progress will not be saved this time: {reason}.");
        }
        return lines.Count > 0 ? string.Join("\n", lines) : null;
    }

    private sealed class SaidNotices
    {
        public HashSet<string> Texts { get; } = new(StringComparer.Ordinal);
    }
}

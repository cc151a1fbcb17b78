namespace LimoStrike.Engine;

/// <summary>
/// The system clipboard, as far as the game needs it: putting a text on it. The window puts its own clipboard
/// behind <see cref="Backend"/>; headless runs and tests keep the text here, and every copy is recorded.
/// </summary>
public sealed class Clipboard
{
    private readonly Runtime _runtime;

    public Clipboard(Runtime runtime) => _runtime = runtime;

    /// <summary>The text copied last in this run.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Where a copy goes beyond this run (the window's clipboard); null headless.</summary>
    public Action<string>? Backend { get; set; }

    public void SetText(string text)
    {
        Text = text;
        _runtime.Calls.Record("clipboard", "set", text);
        try
        {
            Backend?.Invoke(text);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            _runtime.Log.Write("Clipboard: the text could not be handed to the system: " + e.Message);
        }
    }
}

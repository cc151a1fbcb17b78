using System.Text;

namespace LimoStrike.Desktop.Cli;

/// <summary>
/// Passes on only the engine log's error lines: an exception a guard caught ("Exception in ...",
/// "Exception while ...") is a real fault and is shown; the game's chatter stays in the log file.
/// </summary>
internal sealed class ErrorLinesOnly(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public static bool IsError(string line) =>
        line.StartsWith("Exception ", StringComparison.Ordinal) || line.StartsWith("ERROR", StringComparison.Ordinal);

    public override void WriteLine(string? value)
    {
        if (value != null && IsError(value))
        {
            inner.WriteLine(value);
        }
    }

    public override void Write(char value)
    {
        // The engine log writes whole lines only; single characters are nothing to show.
    }

    public override void Flush() => inner.Flush();
}

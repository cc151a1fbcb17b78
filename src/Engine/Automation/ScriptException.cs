namespace LimoStrike.Engine.Automation;

/// <summary>A script line that cannot be read or carried out. The message starts with "script line N: ".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason)
        : base($"script line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }

    public string Reason { get; }
}

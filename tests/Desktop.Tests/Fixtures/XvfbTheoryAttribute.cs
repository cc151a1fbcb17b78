namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>A table of cases that each need a virtual X display; skipped, saying why, where none can start.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.WhyNoDisplay is string reason)
        {
            Skip = reason;
        }
    }
}

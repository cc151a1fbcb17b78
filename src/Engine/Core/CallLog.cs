namespace LimoStrike.Engine;

/// <summary>One call to the outside world: kind ("ads", "analytics", "url", "bridge", "sound", "web", "native"), operation and arguments.</summary>
public sealed record OutsideCall(string Kind, string Op, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Kind}.{Op}({string.Join(", ", Args)})";
}

/// <summary>
/// Records the outside calls the game makes, in order: the newest <see cref="KeptCalls"/> to
/// <see cref="KeptCalls"/> x 2 of them, so that hours of play (a footstep is a call) do not grow without end.
/// </summary>
public sealed class CallLog
{
    /// <summary>How many of the newest calls are kept at the least.</summary>
    public const int KeptCalls = 20_000;

    private readonly List<OutsideCall> _calls = new();
    private int _dumpCursor;

    public IReadOnlyList<OutsideCall> All => _calls;

    public void Record(string kind, string op, params object?[] args) => Record(new OutsideCall(kind, op, args));

    /// <summary>Records a call made before (a record is immutable, so a sound's play can be one record played again).</summary>
    public void Record(OutsideCall call)
    {
        if (_calls.Count >= KeptCalls * 2)
        {
            _calls.RemoveRange(0, KeptCalls);
            _dumpCursor = Math.Max(0, _dumpCursor - KeptCalls);
        }
        _calls.Add(call);
    }

    public IEnumerable<OutsideCall> Of(string kind) => _calls.Where(c => c.Kind == kind);

    public IEnumerable<OutsideCall> Of(string kind, string op) => _calls.Where(c => c.Kind == kind && c.Op == op);

    public List<OutsideCall> TakeSinceLastDump()
    {
        List<OutsideCall> result = _calls.GetRange(_dumpCursor, _calls.Count - _dumpCursor);
        _dumpCursor = _calls.Count;
        return result;
    }

    public void Clear()
    {
        _calls.Clear();
        _dumpCursor = 0;
    }
}

namespace LimoStrike.Engine;

/// <summary>One call to the outside world: kind ("ads", "analytics", "url", "bridge", "sound", "web", "native"), operation and arguments.</summary>
public sealed record OutsideCall(string Kind, string Op, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Kind}.{Op}({string.Join(", ", Args)})";
}

/// <summary>Records every outside call the game makes, in order.</summary>
public sealed class CallLog
{
    private readonly List<OutsideCall> _calls = new();
    private int _dumpCursor;

    public IReadOnlyList<OutsideCall> All => _calls;

    public void Record(string kind, string op, params object?[] args) => _calls.Add(new OutsideCall(kind, op, args));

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

namespace LimoStrike.Engine;

/// <summary>Placeholder while the grid search lands.</summary>
public sealed class Navigation
{
    private readonly Runtime _runtime;

    internal Navigation(Runtime runtime) => _runtime = runtime;

    internal void AfterDestroys()
    {
        _ = _runtime;
    }
}

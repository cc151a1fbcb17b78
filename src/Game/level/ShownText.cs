namespace LimoStrike.Game.Level;

/// <summary>A text made from two numbers, kept until either number changes.</summary>
internal struct ShownText
{
    private int _first;
    private float _second;
    private string? _text;

    public string Text(int first, float second, Func<int, float, string> make)
    {
        if (_text == null || first != _first || second != _second)
        {
            _first = first;
            _second = second;
            _text = make(first, second);
        }
        return _text;
    }
}

using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// Keeps a card that waits for content (an ad, a promotion) out of sight until it is filled: its panel
/// clear and its parts switched off, so a screen never shows a grey placeholder or an empty frame that fills
/// a moment later. Checked when the card comes on and after every frame's steps, before drawing.
/// </summary>
public sealed class ShownWhenFilled : Behaviour
{
    public Func<bool>? Filled { get; set; }

    /// <summary>The card's own panel: clear while empty.</summary>
    public Panel? Card { get; set; }

    /// <summary>What the card holds besides the panel, hidden while it is empty.</summary>
    public SceneObject?[] Parts { get; set; } = Array.Empty<SceneObject?>();

    private Color _color;
    private Color? _border;
    private bool? _shown;

    public bool IsShown => _shown == true;

    public override void OnCreated()
    {
        if (Card != null)
        {
            _color = Card.Color;
            _border = Card.Border;
        }
    }

    public override void OnEnabled() => Apply();

    public override void OnLateStep() => Apply();

    private void Apply()
    {
        bool shown = Filled?.Invoke() ?? true;
        if (_shown == shown)
        {
            return;
        }
        _shown = shown;
        if (Card != null)
        {
            Card.Color = shown ? _color : _color.WithAlpha(0);
            Card.Border = shown ? _border : null;
        }
        foreach (SceneObject? part in Parts)
        {
            part.SetShown(shown);
        }
    }
}

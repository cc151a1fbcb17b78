using System.Numerics;
using LimoStrike.Engine;

namespace ZorbelCrossPromoSystem;

/// <summary>One promotion of the cross-promotion widget: the icon of a package and the package id.</summary>
public sealed class CustomSprite
{
    public Sprite _sprite;
    public string _package;

    /// <summary>The icon is the whole texture, its pivot in the centre, at the engine's default 100 pixels a unit.</summary>
    public CustomSprite(Texture2D texture, string package)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(package);
        _sprite = Sprite.Create(texture, new UiRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, package);
        _package = package;
    }

    public override string ToString() => _package;
}

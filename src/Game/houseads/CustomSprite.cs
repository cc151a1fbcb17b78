using LimoStrike.Engine;

namespace ZorbelCrossPromoSystem;

/// <summary>One promotion of the cross-promotion widget: the icon of a package and the package id.</summary>
public sealed class CustomSprite
{
    public Sprite _sprite;
    public string _package;

    /// <summary>
    /// The icon is the whole texture with its pivot in the centre at 100 pixels a unit, which is what a
    /// plain sprite of a texture is in this engine.
    /// </summary>
    public CustomSprite(Texture2D texture, string package)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(package);
        _sprite = new Sprite(texture, package);
        _package = package;
    }

    public override string ToString() => _package;
}

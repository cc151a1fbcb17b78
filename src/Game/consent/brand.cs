#pragma warning disable CS8981 // the game has always called it "brand"

namespace LimoStrike.Game.Consent;

/// <summary>The publishing brands a build can go out under; the consent dialog dresses itself by the number.</summary>
public enum brand
{
    Zorbel = 0,
    Brightmoth = 1,
    Corvane = 2,
    Duskwell = 3,
    Emberlyn = 4,
    Fernhollow = 5,
    Glintrock = 6,
    Harrowby = 7,
    Ivelle = 8,
    Jastermoor = 9,
    Kelvane = 10,
}

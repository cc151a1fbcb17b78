using System.Globalization;

namespace LimoStrike.Game.FrontEnd;

/// <summary>Reads the number a selection button passes after its fixed prefix ("Mission3", "Level5").</summary>
internal static class ButtonNumber
{
    public static bool TryRead(string? text, int prefixLength, out int number)
    {
        number = 0;
        return text != null && text.Length > prefixLength
            && int.TryParse(text.AsSpan(prefixLength), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }
}

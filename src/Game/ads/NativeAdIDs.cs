namespace LimoStrike.Game.Ads;

/// <summary>Which screen a native-ad panel serves; its value indexes the panel's placement identifiers.</summary>
public enum NativeAdIDs
{
    MainMenu = 0,
    LevelComplete = 1,
    LevelFail = 2,
}

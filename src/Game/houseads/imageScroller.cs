using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>The ad-icon strip's scroller: points the local ads list at its content, starts a build, and moves the strip every frame.</summary>
public sealed class imageScroller : Behaviour
{
    public Scrollbar? horizontalScrollbar;
    public JSON_D? jsonIconScript;
    public SceneObject? content;

    public override void OnStarted()
    {
        jsonIconScript = Runtime.Scenes.FindComponent<JSON_D>();
        if (jsonIconScript == null)
        {
            Log.Write("Ad icon strip: no active local ads list in the scene");
            return;
        }
        jsonIconScript.parent = content;
        jsonIconScript.initialized = false;
        jsonIconScript.ShowAdIcons();
    }

    public override void OnFrameStep()
    {
        if (jsonIconScript == null || !jsonIconScript.initialized || horizontalScrollbar == null)
        {
            return;
        }
        float v = horizontalScrollbar.Value;
        horizontalScrollbar.Value = v < 0.99f ? v + 0.001f : 0f;
    }
}

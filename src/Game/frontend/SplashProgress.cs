using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>Fills the start-up screen's bar over the hand-over time, so the wait reads as loading.</summary>
public sealed class SplashProgress : Behaviour
{
    public Image? bar;
    public Text? label;

    private float _elapsed;

    public override void OnFrameStep()
    {
        _elapsed += Time.DeltaTime;
        float t = Math.Clamp(_elapsed / splash.HandOverDelay, 0f, 1f);
        if (bar != null)
        {
            bar.FillAmount = t;
        }
        if (label != null)
        {
            label.Value = $"LOADING {(int)(t * 100)}%";
        }
    }
}

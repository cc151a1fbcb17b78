using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>Plays a clip of the object's clip player from its start every time the object is switched on.</summary>
public sealed class PlayOnEnable : Behaviour
{
    public string ClipName { get; set; } = "";

    public override void OnEnabled()
    {
        if (GetComponent<ClipPlayer>() is ClipPlayer player)
        {
            player.Play(ClipName);
        }
    }
}

using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>The driving kit's camera takes the view while the limo is out; on foot the follow camera has it.</summary>
public sealed class PlayerRigCameraView : Behaviour
{
    public SceneObject? Limo { get; set; }

    public override void OnLateStep()
    {
        if (GetComponent<Camera>() is Camera camera)
        {
            camera.Enabled = Limo.Exists() && Limo.ActiveInHierarchy;
        }
    }
}

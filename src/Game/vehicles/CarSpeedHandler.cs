using System.Globalization;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// On a traffic car's "ReduceSpeed" sensor: when two cars' sensors meet, the faster car drops just below the
/// other's speed so it stops running into it. Equal or lower speeds are left alone.
/// </summary>
public sealed class CarSpeedHandler : Behaviour
{
    public const string SensorTag = "ReduceSpeed";

    /// <summary>How far below the car ahead the faster car drops, per frame.</summary>
    public const float SpeedDrop = 0.15f;

    public override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != SensorTag || SceneObject.Tag != SensorTag)
        {
            return;
        }
        MoveCarTestScript? own = SceneObject.Parent?.GetComponent<MoveCarTestScript>();
        MoveCarTestScript? theirs = other.SceneObject.Parent?.GetComponent<MoveCarTestScript>();
        if (own == null || theirs == null)
        {
            // Traffic templates always carry a mover; a sensor anywhere else is a build fault worth seeing.
            Log.Write("CarSpeedHandler: sensor without a moving car on '" + SceneObject.Path + "'");
            return;
        }
        if (own.speedCount > theirs.speedCount)
        {
            own.speedCount = theirs.speedCount - SpeedDrop;
            Log.Write("Speed Reduced: " + SceneObject.Parent!.Name + " " + own.speedCount.ToString("0.###", CultureInfo.InvariantCulture));
        }
    }
}

/*
 * Collects the direct children named "Glint" once at creation, then places each one every frame
 * from its remembered rest position and a sine of the summed time, so errors never build up.
 */
using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>Slides the glints of a water surface to and fro so the water looks alive. Purely visual.</summary>
public sealed class WaterShimmer : Behaviour
{
    private Transform[] _glints = Array.Empty<Transform>();
    private Vector3[] _home = Array.Empty<Vector3>();
    private float _time;

    public override void OnCreated()
    {
        // Counting first sizes both arrays exactly; the filling pass must keep the same name test
        // or the index and length disagree.
        int n = 0;
        foreach (SceneObject child in SceneObject.Children)
        {
            n += child.Name == "Glint" ? 1 : 0;
        }
        _glints = new Transform[n];
        _home = new Vector3[n];
        int i = 0;
        foreach (SceneObject child in SceneObject.Children)
        {
            if (child.Name == "Glint")
            {
                _glints[i] = child.Transform;
                _home[i] = child.Transform.LocalPosition;
                i++;
            }
        }
    }

    public override void OnFrameStep()
    {
        _time += Time.DeltaTime;
        for (int i = 0; i < _glints.Length; i++)
        {
            // Rate and phase grow with the index so glints don't move in step: glint 0 takes about
            // 18 s a cycle, glint 1 about 14 s.
            float s = MathF.Sin(_time * (0.35f + 0.1f * i) + i * 1.7f);
            _glints[i].LocalPosition = _home[i] + new Vector3(s * 1.5f, 0f, 0f);
            // Overwrites the child's own scale: 0.7 wide at rest position, 1 at either end of the
            // slide.
            _glints[i].LocalScale = new Vector3(0.7f + 0.3f * MathF.Abs(s), 1f, 1f);
        }
    }
}

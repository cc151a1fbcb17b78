using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Level-design aid: a closed path through the points below this object. It draws nothing in the running game;
/// tests ask it for its segments.
/// </summary>
public sealed class PathHandlerTestScript : Behaviour
{
    public Color lineColor = new(255, 60, 60);
    public List<Transform> nodes = new();

    /// <summary>Gathers the points (every transform below this object, in hierarchy order) and returns the path's segments.</summary>
    public List<(Vector3 From, Vector3 To)> Segments()
    {
        nodes.Clear();
        foreach (SceneObject o in SceneObject.SelfAndDescendants())
        {
            if (o != SceneObject)
            {
                nodes.Add(o.Transform);
            }
        }
        var segments = new List<(Vector3, Vector3)>(nodes.Count);
        for (int i = 0; i < nodes.Count; i++)
        {
            // Point 0 joins the last point to close the loop; a lone point joins the world origin.
            Vector3 previous = i > 0 ? nodes[i - 1].Position : nodes.Count >= 2 ? nodes[^1].Position : Vector3.Zero;
            segments.Add((previous, nodes[i].Position));
        }
        return segments;
    }

    public const float NodeRadius = 0.8f;
}

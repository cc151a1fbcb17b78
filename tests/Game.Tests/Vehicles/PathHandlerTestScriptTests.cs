/*
 * Checks which line segments PathHandlerTestScript derives from the objects below it. Path builds
 * a root with one child for each point, and the tests compare the result of Segments, order
 * included.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class PathHandlerTestScriptTests
{
    private static PathHandlerTestScript Path(params Vector3[] points)
    {
        var root = new SceneObject("Path");
        root.Transform.LocalPosition = new Vector3(100, 0, 0); // its own transform is never a point
        foreach (Vector3 p in points)
        {
            var node = new SceneObject("Node");
            root.AddChild(node);
            // Set after AddChild and in world space, so the root's offset of 100 does not shift
            // the points. A script that read local positions would return different numbers.
            node.Transform.Position = p;
        }
        return root.AddComponent<PathHandlerTestScript>();
    }

    [Fact]
    public void The_path_closes_from_the_last_point_back_to_the_first()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(10, 0, 0);
        var c = new Vector3(10, 0, 10);
        List<(Vector3 From, Vector3 To)> segments = Path(a, b, c).Segments();
        // The closing segment comes first, because each point is paired with the one before it and
        // the first point's predecessor is the last.
        Assert.Equal(new[] { (c, a), (a, b), (b, c) }, segments);
    }

    [Fact]
    public void A_lone_point_is_joined_to_the_world_origin_and_nested_points_count_in_hierarchy_order()
    {
        PathHandlerTestScript lone = Path(new Vector3(5, 0, 5));
        Assert.Equal(new[] { (Vector3.Zero, new Vector3(5, 0, 5)) }, lone.Segments());

        PathHandlerTestScript nested = Path(new Vector3(1, 0, 0));
        var deep = new SceneObject("Deep");
        nested.SceneObject.GetChild(0).AddChild(deep);
        deep.Transform.Position = new Vector3(2, 0, 0);
        // The child hangs below the first node and follows it in the list; the root itself adds no
        // point, hence the two nodes.
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, nested.Segments().Select(s => s.To));
        Assert.Equal(2, nested.nodes.Count);
    }
}

using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// The level scenes' scenery: buildings and trees, each a tree of objects with one shape each, standing on
/// the object's origin (+Z forward). Cars and the robot come from <see cref="Models"/>.
/// </summary>
public static class LevelModels
{
    public static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Color color, Vector3 size, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ShapeRenderer { Kind = kind, Color = color, Size = size });
        o.Transform.LocalPosition = position;
        if (rotation is Quaternion r)
        {
            o.Transform.LocalRotation = r;
        }
        parent.AddChild(o);
        return o;
    }



    /// <summary>A block of a building with a darker roof edge and rows of windows on its front.</summary>
    public static void Building(SceneObject building, Vector3 size, Color wall)
    {
        Part(building, "Walls", ShapeKind.Box, wall, size, new Vector3(0, size.Y / 2, 0));
        Part(building, "Roof", ShapeKind.Box, wall.Scale(0.7f), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), new Vector3(0, size.Y + 0.2f, 0));
        int rows = Math.Max(1, (int)(size.Y / 3f));
        for (int r = 0; r < rows; r++)
        {
            Part(building, "Windows" + r, ShapeKind.Box, new Color(70, 95, 130), new Vector3(size.X * 0.8f, 0.9f, size.Z + 0.05f), new Vector3(0, 1.8f + r * 3f, 0));
        }
    }

    public static void Tree(SceneObject tree, float height, Color leaves)
    {
        Part(tree, "Trunk", ShapeKind.Cylinder, new Color(110, 75, 45), new Vector3(0.4f, height * 0.45f, 0.4f), new Vector3(0, height * 0.225f, 0));
        Part(tree, "Crown", ShapeKind.Cone, leaves, new Vector3(height * 0.5f, height * 0.7f, height * 0.5f), new Vector3(0, height * 0.6f, 0));
        tree.AddComponent(new BlobShadow { Radius = height * 0.3f });
    }

}

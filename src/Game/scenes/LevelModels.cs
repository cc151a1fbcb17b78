using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// Simple models the level scenes use until richer ones exist: each is a tree of objects with one shape
/// each, built around the object's origin on the ground (+Z forward).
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

    /// <summary>A boxy car: body, cabin, windows, four wheels and head lights.</summary>
    public static void BoxCar(SceneObject car, Color body)
    {
        Quaternion wheelTurn = MathUtil.Euler(0, 0, 90);
        Color dark = new(25, 25, 28);
        Part(car, "Body", ShapeKind.Box, body, new Vector3(2.0f, 0.7f, 4.2f), new Vector3(0, 0.75f, 0));
        Part(car, "Cabin", ShapeKind.Box, body.Scale(0.8f), new Vector3(1.7f, 0.6f, 2.1f), new Vector3(0, 1.4f, -0.3f));
        Part(car, "Windows", ShapeKind.Box, new Color(60, 80, 110), new Vector3(1.74f, 0.42f, 1.9f), new Vector3(0, 1.42f, -0.3f));
        foreach ((string name, float x, float z) in new[] { ("WheelFL", -1f, 1.35f), ("WheelFR", 1f, 1.35f), ("WheelBL", -1f, -1.35f), ("WheelBR", 1f, -1.35f) })
        {
            Part(car, name, ShapeKind.Cylinder, dark, new Vector3(0.8f, 0.35f, 0.8f), new Vector3(x, 0.4f, z), wheelTurn);
        }
        Part(car, "LightL", ShapeKind.Box, new Color(255, 240, 180), new Vector3(0.4f, 0.2f, 0.05f), new Vector3(-0.65f, 0.85f, 2.11f)).GetComponent<ShapeRenderer>()!.Unlit = true;
        Part(car, "LightR", ShapeKind.Box, new Color(255, 240, 180), new Vector3(0.4f, 0.2f, 0.05f), new Vector3(0.65f, 0.85f, 2.11f)).GetComponent<ShapeRenderer>()!.Unlit = true;
        car.AddComponent(new BlobShadow { Radius = 2.4f });
    }

    /// <summary>A stand-in robot: legs, body, arms and a head with a visor, about 2.6 units tall.</summary>
    public static void Robot(SceneObject robot)
    {
        Color steel = new(150, 160, 175);
        Color accent = new(230, 170, 30);
        Part(robot, "LegL", ShapeKind.Box, steel, new Vector3(0.45f, 1.1f, 0.5f), new Vector3(-0.35f, 0.55f, 0));
        Part(robot, "LegR", ShapeKind.Box, steel, new Vector3(0.45f, 1.1f, 0.5f), new Vector3(0.35f, 0.55f, 0));
        Part(robot, "Body", ShapeKind.Box, accent, new Vector3(1.3f, 1.0f, 0.7f), new Vector3(0, 1.6f, 0));
        Part(robot, "ArmL", ShapeKind.Box, steel, new Vector3(0.35f, 1.0f, 0.4f), new Vector3(-0.85f, 1.55f, 0));
        Part(robot, "ArmR", ShapeKind.Box, steel, new Vector3(0.35f, 1.0f, 0.4f), new Vector3(0.85f, 1.55f, 0));
        Part(robot, "Head", ShapeKind.Box, steel, new Vector3(0.6f, 0.5f, 0.55f), new Vector3(0, 2.35f, 0));
        Part(robot, "Visor", ShapeKind.Box, new Color(80, 220, 255), new Vector3(0.5f, 0.14f, 0.05f), new Vector3(0, 2.4f, 0.28f)).GetComponent<ShapeRenderer>()!.Unlit = true;
        robot.AddComponent(new BlobShadow { Radius = 1.0f });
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

    /// <summary>The effect an enemy shows when it is destroyed: a fireball with smoke, inactive until shown.</summary>
    public static SceneObject DestroyEffect()
    {
        var effect = new SceneObject("DestroyEffect");
        Part(effect, "Fire", ShapeKind.Sphere, new Color(255, 140, 30), new Vector3(3.2f, 2.6f, 3.6f), new Vector3(0, 1.2f, 0)).GetComponent<ShapeRenderer>()!.Unlit = true;
        Part(effect, "Core", ShapeKind.Sphere, new Color(255, 230, 120), new Vector3(1.8f, 1.6f, 2f), new Vector3(0, 1.3f, 0)).GetComponent<ShapeRenderer>()!.Unlit = true;
        Part(effect, "Smoke", ShapeKind.Sphere, new Color(60, 60, 60, 200), new Vector3(2.6f, 2.2f, 2.6f), new Vector3(0.3f, 3.2f, -0.2f));
        effect.SetActive(false);
        return effect;
    }
}

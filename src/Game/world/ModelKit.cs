using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>
/// Small builders shared by every model: a pivot is an empty object placed at a joint, a part is an object
/// with one shape. Unit shapes are centred; cylinders, cones and capsules stand along their local Y axis.
/// </summary>
public static class ModelKit
{
    /// <summary>An empty object under <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 localPosition)
    {
        var pivot = new SceneObject(name);
        pivot.Transform.LocalPosition = localPosition;
        parent.AddChild(pivot);
        return pivot;
    }

    /// <summary>An object with one shape of <paramref name="size"/> centred at <paramref name="localPosition"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 localPosition, Color color, bool unlit = false)
    {
        SceneObject part = Pivot(parent, name, localPosition);
        part.AddComponent(new ShapeRenderer { Kind = kind, Size = size, Color = color, Unlit = unlit });
        return part;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 size, Vector3 localPosition, Color color, bool unlit = false) =>
        Part(parent, name, ShapeKind.Box, size, localPosition, color, unlit);

    /// <summary>A box turned by Euler degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public static SceneObject TiltedBox(SceneObject parent, string name, Vector3 size, Vector3 localPosition, Vector3 eulerDegrees, Color color, bool unlit = false)
    {
        SceneObject part = Box(parent, name, size, localPosition, color, unlit);
        part.Transform.LocalRotation = MathUtil.Euler(eulerDegrees);
        return part;
    }

    /// <summary>A cylinder lying along X (a wheel or an axle): <paramref name="diameter"/> across, <paramref name="width"/> along X.</summary>
    public static SceneObject SideCylinder(SceneObject parent, string name, float diameter, float width, Vector3 localPosition, Color color, bool unlit = false)
    {
        SceneObject part = Part(parent, name, ShapeKind.Cylinder, new Vector3(diameter, width, diameter), localPosition, color, unlit);
        part.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        return part;
    }

    /// <summary>The shape on an object, if it carries one.</summary>
    public static ShapeRenderer? Shape(SceneObject o) => o.GetComponent<ShapeRenderer>();

    /// <summary>Depth-first search below <paramref name="root"/> (itself included) for an object by name.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject child in root.Children)
        {
            SceneObject? found = Find(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Number of shapes in a model, for keeping scenes within budget.</summary>
    public static int CountShapes(SceneObject root)
    {
        int count = root.GetComponent<ShapeRenderer>() != null ? 1 : 0;
        foreach (SceneObject child in root.Children)
        {
            count += CountShapes(child);
        }
        return count;
    }

    /// <summary>
    /// World-space box around every visible shape below <paramref name="root"/>: each shape's unit box corners
    /// through its object's matrix. Colliders and tests size themselves from it.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (SceneObject o in root.SelfAndDescendants())
        {
            if (o.GetComponent<ShapeRenderer>() is not ShapeRenderer shape || !shape.Visible)
            {
                continue;
            }
            Matrix4x4 world = o.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                Vector3 p = Vector3.Transform(corner * shape.Size + shape.Offset, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>The four wheel pivots every car model carries, front-left first.</summary>
    public static readonly string[] WheelNames = { "Wheel.FL", "Wheel.FR", "Wheel.RL", "Wheel.RR" };

    /// <summary>A tyre with a chrome hub, lying along X, as one pivot that can be spun about X.</summary>
    internal static SceneObject Wheel(SceneObject parent, string name, float diameter, float width, Vector3 localPosition)
    {
        SceneObject wheel = Pivot(parent, name, localPosition);
        SideCylinder(wheel, "Tyre", diameter, width, Vector3.Zero, Palette.Tyre);
        SideCylinder(wheel, "Hub", diameter * 0.55f, width + 0.02f, Vector3.Zero, Palette.Hub);
        // A spoke across the hub so a spinning wheel is seen to spin.
        Box(wheel, "Spoke", new Vector3(width + 0.03f, diameter * 0.5f, diameter * 0.08f), Vector3.Zero, Palette.DarkChrome);
        return wheel;
    }

    public static void AddWheels(SceneObject root, float diameter, float width, float halfTrack, float front, float rear)
    {
        float y = diameter * 0.5f;
        Wheel(root, "Wheel.FL", diameter, width, new Vector3(-halfTrack, y, front));
        Wheel(root, "Wheel.FR", diameter, width, new Vector3(halfTrack, y, front));
        Wheel(root, "Wheel.RL", diameter, width, new Vector3(-halfTrack, y, -rear));
        Wheel(root, "Wheel.RR", diameter, width, new Vector3(halfTrack, y, -rear));
    }
}

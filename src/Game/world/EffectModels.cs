using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.World;

public static class EffectModels
{
    /// <summary>
    /// A car's destruction effect, returned switched off: activating it plays one fireball with
    /// <see cref="ExplosionEffect"/> (flash, fire, smoke, debris, scorch), after which its parts are hidden.
    /// </summary>
    public static SceneObject Explosion()
    {
        var root = new SceneObject("Explosion");
        Part(root, "Flash", ShapeKind.Sphere, Vector3.One, Vector3.Zero, new Color(255, 252, 225), unlit: true);
        // Hot core first, cooler and redder balls around it; slightly squashed so the blast is not a perfect ball.
        Part(root, "Fire.0", ShapeKind.Sphere, new Vector3(3.6f, 3f, 3.8f), Vector3.Zero, new Color(255, 226, 90), unlit: true);
        Part(root, "Fire.1", ShapeKind.Sphere, new Vector3(3.1f, 2.7f, 2.9f), Vector3.Zero, new Color(255, 150, 24), unlit: true);
        Part(root, "Fire.2", ShapeKind.Sphere, new Vector3(2.9f, 2.6f, 3f), Vector3.Zero, new Color(248, 92, 16), unlit: true);
        Part(root, "Fire.3", ShapeKind.Sphere, new Vector3(2.3f, 2f, 2.3f), Vector3.Zero, new Color(255, 120, 20), unlit: true);
        Part(root, "Fire.4", ShapeKind.Sphere, new Vector3(2f), Vector3.Zero, new Color(230, 60, 12), unlit: true);
        for (int i = 0; i < 5; i++)
        {
            byte grey = (byte)(44 + 8 * i);
            Part(root, "Smoke." + i, ShapeKind.Sphere, new Vector3(2.8f + 0.3f * i), Vector3.Zero, new Color(grey, (byte)(grey - 4), (byte)(grey - 8), 215));
        }
        for (int i = 0; i < 10; i++)
        {
            float s = 0.18f + 0.05f * (i % 4);
            Color c = i % 3 == 0 ? new Color(255, 140, 30) : i % 3 == 1 ? new Color(40, 40, 44) : new Color(120, 124, 130);
            Part(root, "Debris." + i, ShapeKind.Box, new Vector3(s * 1.6f, s * 0.5f, s), Vector3.Zero, c, unlit: i % 3 == 0);
        }
        Part(root, "Ground.Scorch", ShapeKind.Cylinder, new Vector3(4f, 0.02f, 4f), Vector3.Zero, new Color(20, 18, 16, 200));
        root.AddComponent<ExplosionEffect>();
        foreach (SceneObject part in root.Children)
        {
            part.Transform.LocalScale = Vector3.Zero;
        }
        root.SetActive(false);
        return root;
    }
}

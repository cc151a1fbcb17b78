/*
 * Assembles the explosion from primitive shapes under one root and attaches the component that
 * plays it. The parts keep their full size in the shape while their transforms are scaled to zero,
 * and the root is returned inactive.
 */
using System.Numerics;
using LimoStrike.Engine;
using static LimoStrike.Game.ModelKit;

namespace LimoStrike.Game;

public static partial class Models
{
    /// <summary>
    /// A car's destruction effect, returned switched off: activating it plays one fireball with
    /// <see cref="ExplosionEffect"/> (flash, fire, smoke, debris, scorch), after which its parts are hidden.
    /// </summary>
    public static SceneObject Explosion()
    {
        var root = new SceneObject("Explosion");
        Part(root, "Flash", ShapeKind.Sphere, Vector3.One, Vector3.Zero, new Color(255, 252, 225), unlit: true);
        Part(root, "Fire.0", ShapeKind.Sphere, new Vector3(3.2f), Vector3.Zero, new Color(255, 236, 150), unlit: true);
        Part(root, "Fire.1", ShapeKind.Sphere, new Vector3(2.6f), Vector3.Zero, new Color(255, 160, 40), unlit: true);
        Part(root, "Fire.2", ShapeKind.Sphere, new Vector3(2.3f), Vector3.Zero, new Color(245, 96, 22), unlit: true);
        for (int i = 0; i < 5; i++)
        {
            // Later puffs are lighter and larger: i = 0 gives grey 44 and size 2.8, i = 4 gives
            // grey 76 and size 4.0. The subtractions stay well above zero, so the byte casts
            // cannot wrap.
            byte grey = (byte)(44 + 8 * i);
            Part(root, "Smoke." + i, ShapeKind.Sphere, new Vector3(2.8f + 0.3f * i), Vector3.Zero, new Color(grey, (byte)(grey - 4), (byte)(grey - 8), 215));
        }
        for (int i = 0; i < 10; i++)
        {
            // Size repeats every four pieces and colour every three, so the ten pieces vary; piece
            // 5 has s = 0.23 and the light grey.
            float s = 0.18f + 0.05f * (i % 4);
            Color c = i % 3 == 0 ? new Color(255, 140, 30) : i % 3 == 1 ? new Color(40, 40, 44) : new Color(120, 124, 130);
            Part(root, "Debris." + i, ShapeKind.Box, new Vector3(s * 1.6f, s * 0.5f, s), Vector3.Zero, c, unlit: i % 3 == 0);
        }
        Part(root, "Ground.Scorch", ShapeKind.Cylinder, new Vector3(4f, 0.02f, 4f), Vector3.Zero, new Color(20, 18, 16, 200));
        root.AddComponent<ExplosionEffect>();
        // Runs after the last part is added, since a part added later would keep its full scale.
        foreach (SceneObject part in root.Children)
        {
            part.Transform.LocalScale = Vector3.Zero;
        }
        root.SetActive(false);
        return root;
    }
}

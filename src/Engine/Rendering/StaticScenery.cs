namespace LimoStrike.Engine;

/// <summary>
/// Marks the root of scenery that stays as it was built: nothing under it moves, changes colour or is
/// switched on and off. The window may then merge its shapes into a few large meshes, which draws a city
/// far faster than shape by shape. Parts that hold a behaviour (anything that can move them) and
/// see-through or textured shapes are still drawn one by one. If a merged part does change after all,
/// the renderer notices, merges again, and after repeated changes draws that root shape by shape.
/// </summary>
public sealed class StaticScenery : Component
{
}

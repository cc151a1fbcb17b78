/*
 * Turns still scenery into world-space meshes grouped by street-grid cell, and rebuilds them when
 * the scenery changes. Use runs for a root during the frame's walk: it compares the scene with the
 * records of the last merge and, on a mismatch, releases the old meshes and merges again through
 * Build, Walk, AddShape, Append and Flush. CollectGround and Draw then take only bakes stamped
 * with the current frame number, so they must come after Use and before EndFrame, which advances
 * that number, empties Ground and frees roots that went unused. The bakes own their uploaded
 * meshes, and Release is where these are given back.
 */
using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using Color = LimoStrike.Engine.Color;
using Transform = LimoStrike.Engine.Transform;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Merges the shapes under a <see cref="StaticScenery"/> root into a few meshes, one per cell of the
/// street grid (and a coarse copy of each for far away), with every vertex already in the world and
/// carrying its colour and surface pattern. On a software rasterizer a merged city block costs a
/// fraction of the same shapes drawn as instances. Each frame the root is checked against what was
/// merged; anything changed is merged again, and a root that keeps changing is left to the shape-by-shape
/// path. Parts holding behaviours (anything that may move), see-through, textured and two-sided shapes
/// are handed back to be drawn the ordinary way.
/// </summary>
internal sealed unsafe class StaticBatcher : IDisposable
{
    /// <summary>
    /// Side of a grid cell on X and Z, in world units. A shape centred at X 50, Z -10 falls in cell
    /// (1, -1), because the division is floored and not cut towards zero.
    /// </summary>
    private const float CellSize = 44f;
    /// <summary>
    /// Shapes with a larger bounding radius share one separate cell, so that they don't swell the
    /// bounds of a street cell and spoil its culling.
    /// </summary>
    private const float BigRadius = 40f;
    /// <summary>
    /// Indices are 16 bits wide, so a mesh can address 65536 vertices at most. Append starts a new
    /// mesh before this lower limit would be passed.
    /// </summary>
    private const int MaxVertices = 60000;
    /// <summary>
    /// The first merge counts as 0, so re-merges 1 to 4 are carried out and the fifth is refused.
    /// </summary>
    private const int MaxRebakes = 4;
    // Beyond this distance from a cell's edge its coarse copy is drawn (the shapes' own rule gives about
    // 26 radii; the poles and trees that make the difference are a couple of metres across).
    private const float CoarseBeyond = 70f;

    /// <summary>
    /// Called twice for each merged shape, with false for the full mesh and true for the coarse
    /// one. The returned models must already include the world matrix, since Append applies nothing
    /// else.
    /// </summary>
    private readonly Func<ShapeRenderer, Matrix4x4, bool, (Mesh Mesh, Matrix4x4 Model)[]> _unitParts;
    /// <summary>
    /// An entry holds uploaded meshes, so it has to pass through Release before it is replaced or
    /// removed, or those meshes leak.
    /// </summary>
    private readonly Dictionary<SceneObject, Bake> _bakes = new();
    /// <summary>
    /// Kept between frames to save an allocation. It gathers the roots to drop so that the
    /// dictionary isn't changed while it is being enumerated.
    /// </summary>
    private readonly List<SceneObject> _stale = new();
    /// <summary>
    /// Number of the current frame. A bake whose LastUsed equals it was asked for in this frame.
    /// </summary>
    private long _frame;

    /// <param name="unitParts">A shape as unit meshes with their models: one for most, three for a capsule.</param>
    public StaticBatcher(Func<ShapeRenderer, Matrix4x4, bool, (Mesh Mesh, Matrix4x4 Model)[]> unitParts) => _unitParts = unitParts;

    /// <summary>Upright boxes of the merged scenery (model, inverse, local top), where shadows may land.</summary>
    public List<(Matrix4x4 Model, Matrix4x4 Inverse, float LocalTop, SceneObject Owner)> Ground { get; } = new();

    /// <summary>Draw calls and triangles sent by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The result of merging one root. LiveRoots and LiveShapes are what the caller still has to
    /// draw itself; their matrices are those found at merge time.
    /// </summary>
    public sealed class Bake
    {
        /// <summary>
        /// The walk written down in order: an object, then its shapes, then its children. Check
        /// replays the same order, so a position in this list has meaning only together with that
        /// walk.
        /// </summary>
        public readonly List<Record> Records = new();
        public readonly List<(SceneObject Object, Matrix4x4 ParentWorld)> LiveRoots = new();
        public readonly List<(ShapeRenderer Shape, Matrix4x4 World)> LiveShapes = new();
        public readonly List<Cell> Cells = new();
        public readonly List<(Matrix4x4 Model, Matrix4x4 Inverse, float LocalTop, SceneObject Owner)> Ground = new();
        public int Rebakes;
        public bool GivenUp;
        public long LastUsed;
    }

    /// <summary>
    /// One step of the recorded walk. Shape is null for an object's own entry and set for each
    /// shape that follows it; a live part leaves only Object filled in.
    /// </summary>
    public struct Record
    {
        public SceneObject Object;
        public int Version;
        public bool Active;
        public ShapeRenderer? Shape;
        public ShapeState State;
    }

    /// <summary>
    /// The shape properties that decide how it is merged, compared by value. A new property that
    /// affects the merged vertices must be added here, or changing it won't trigger a new merge.
    /// For textures the yes or no is enough, because textured shapes are drawn from their component
    /// and not from a merged mesh.
    /// </summary>
    public readonly record struct ShapeState(ShapeKind Kind, Color Color, Vector3 Size, Vector3 Offset, bool Unlit, bool Visible, bool TwoSided, SurfacePattern Pattern, Color PatternColor, bool Textured)
    {
        public static ShapeState Of(ShapeRenderer s) => new(s.Kind, s.Color, s.Size, s.Offset, s.Unlit, s.Visible, s.TwoSided, s.Pattern, s.PatternColor, s.Texture != null);
    }

    public sealed class Cell
    {
        public Vector3 Centre;
        public float Radius;
        /// <summary>
        /// Min and Max start inside out, so the first vertex sets both.
        /// </summary>
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public readonly List<Mesh> Fine = new();
        public readonly List<Mesh> Coarse = new();
        /// <summary>
        /// Set for the one cell of oversized shapes. It is drawn in full detail at any distance,
        /// since its sphere can span the whole scene and says little about how near a shape is.
        /// </summary>
        public bool Big;
    }

    /// <summary>
    /// The merged form of <paramref name="root"/> for this frame, merging it first if needed; null when it
    /// is to be drawn shape by shape (it keeps changing).
    /// </summary>
    public Bake? Use(SceneObject root, in Matrix4x4 rootParentWorld)
    {
        _bakes.TryGetValue(root, out Bake? bake);
        if (bake != null && bake.GivenUp)
        {
            return null;
        }
        if (bake == null || !StillValid(root, bake))
        {
            // The addition binds before the ??, so a root without a bake gives null + 1, which is
            // null, and starts at 0; a bake with 2 goes on to 3.
            int rebakes = bake?.Rebakes + 1 ?? 0;
            if (bake != null)
            {
                // The new bake takes over nothing but the count, so the old meshes must be freed
                // while they can still be reached.
                Release(bake);
            }
            bake = new Bake { Rebakes = rebakes };
            _bakes[root] = bake;
            if (rebakes > MaxRebakes)
            {
                bake.GivenUp = true;
                return null;
            }
            Build(root, rootParentWorld, bake);
        }
        // This stamp lets Draw and CollectGround pick the bake up, and keeps EndFrame from
        // dropping it.
        bake.LastUsed = _frame;
        return bake;
    }

    /// <summary>Once a frame, after the walk: forgets roots no longer drawn (their scene went away).</summary>
    public void EndFrame()
    {
        // Advanced before the age test below, so from here on no bake counts as used until Use is
        // called again.
        _frame++;
        // Shadows must have read the list by now; CollectGround fills it afresh next frame.
        Ground.Clear();
        _stale.Clear();
        foreach ((SceneObject root, Bake bake) in _bakes)
        {
            // A root last used in frame 10 survives the ends of frames 10 and 11 (10 < 9 and 10 <
            // 10 are false) and goes at the end of frame 12 (10 < 11). A root skipped for a single
            // frame therefore keeps its meshes.
            if (bake.LastUsed < _frame - 2)
            {
                _stale.Add(root);
            }
        }
        foreach (SceneObject root in _stale)
        {
            Release(_bakes[root]);
            _bakes.Remove(root);
        }
    }

    /// <summary>Draws the cells of every root used this frame that lie in view and within <paramref name="far"/>.</summary>
    public void Draw(ReadOnlySpan<Vector4> frustum, Vector3 camPos, float far, Material material)
    {
        DrawCalls = 0;
        // The vertices are already in world space, so a model matrix would move them a second
        // time.
        Matrix4x4 identity = Matrix4x4.Identity;
        foreach (Bake bake in _bakes.Values)
        {
            if (bake.GivenUp || bake.LastUsed != _frame)
            {
                continue;
            }
            foreach (Cell cell in bake.Cells)
            {
                // Distance to the surface of the cell's bounding sphere, 0 when the camera is
                // inside it. A centre 100 away with radius 30 gives 70, which still draws the fine
                // meshes because the test below is strict.
                float distance = MathF.Max(0f, Vector3.Distance(camPos, cell.Centre) - cell.Radius);
                if (distance > far || !ViewMath.SphereVisible(frustum, cell.Centre, cell.Radius))
                {
                    continue;
                }
                List<Mesh> meshes = !cell.Big && distance > CoarseBeyond ? cell.Coarse : cell.Fine;
                foreach (Mesh m in meshes)
                {
                    Raylib.DrawMesh(m, material, identity);
                    DrawCalls++;
                }
            }
        }
    }

    /// <summary>The ground of every root used this frame, for the shadows.</summary>
    public void CollectGround()
    {
        // Adds to Ground without clearing it, so a second call in the same frame would list each
        // box twice.
        foreach (Bake bake in _bakes.Values)
        {
            if (!bake.GivenUp && bake.LastUsed == _frame)
            {
                Ground.AddRange(bake.Ground);
            }
        }
    }

    // ---- checking ------------------------------------------------------------------------------

    private static bool StillValid(SceneObject root, Bake bake)
    {
        // The cursor must end exactly at the record count. If the last child was removed, the walk
        // matches as far as it goes but leaves records over, and only this comparison notices.
        int at = 0;
        return Check(root, bake, ref at, isRoot: true) && at == bake.Records.Count;
    }

    /// <summary>
    /// Replays Walk against the records, moving the shared cursor by one for each object and each
    /// shape. The two methods must visit and skip the same things in the same order, so change them
    /// together.
    /// </summary>
    private static bool Check(SceneObject o, Bake bake, ref int at, bool isRoot)
    {
        List<Record> records = bake.Records;
        if (at >= records.Count)
        {
            return false;
        }
        Record r = records[at++];
        // A shape record here means the previous object has lost a shape, so the walk has reached
        // the next object too early.
        if (r.Object != o || r.Shape != null)
        {
            return false;
        }
        if (!isRoot && IsLive(o))
        {
            // Live parts are drawn the ordinary way; only that they are still there matters.
            return true;
        }
        // Version stands for the transform, which spares comparing matrices. The active flag is
        // compared as well because inactive objects are recorded but add no vertices.
        if (r.Version != o.Transform.Version || r.Active != o.ActiveInHierarchy)
        {
            return false;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer shape)
            {
                continue;
            }
            if (at >= records.Count)
            {
                return false;
            }
            r = records[at++];
            // Catches a shape that was swapped or reordered as well as one whose properties
            // changed.
            if (r.Shape != shape || r.State != ShapeState.Of(shape))
            {
                return false;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Check(children[i], bake, ref at, isRoot: false))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A part that may move or holds something the walk itself must see.</summary>
    private static bool IsLive(SceneObject o)
    {
        // Looks at the object's own components only. Walk and Check ask again for each child they
        // go down to, and they exempt the root, which is merged whatever it holds.
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour or BlobShadow or WorldText or SceneLighting or ParticleEmitter)
            {
                return true;
            }
        }
        return false;
    }

    // ---- merging -------------------------------------------------------------------------------

    private sealed class Builder
    {
        /// <summary>
        /// Positions, Normals, Colors, Face, FaceSize and Extra run in parallel, one entry per
        /// vertex. Append must add to all six, since Flush reads them by the same index.
        /// </summary>
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<uint> Colors = new();
        public readonly List<Vector2> Face = new();
        public readonly List<Vector2> FaceSize = new();
        public readonly List<Vector4> Extra = new();
        /// <summary>
        /// Three per triangle, counted from the start of the mesh now being filled and not from the
        /// start of the cell.
        /// </summary>
        public readonly List<ushort> Indices = new();
        /// <summary>
        /// Meshes already uploaded. Flush empties the other lists but leaves this one, so a crowded
        /// cell can end up with several.
        /// </summary>
        public readonly List<Mesh> Done = new();
    }

    /// <summary>
    /// Walks the tree once to fill the builders, then uploads what they still hold and hands the
    /// finished meshes to the bake, which owns them from then on.
    /// </summary>
    private void Build(SceneObject root, in Matrix4x4 rootParentWorld, Bake bake)
    {
        var cells = new Dictionary<(int, int), (Cell Cell, Builder Fine, Builder Coarse)>();
        Walk(root, rootParentWorld, bake, cells, isRoot: true);
        foreach ((Cell cell, Builder fine, Builder coarse) in cells.Values)
        {
            Flush(fine);
            Flush(coarse);
            cell.Fine.AddRange(fine.Done);
            cell.Coarse.AddRange(coarse.Done);
            // Bounds are final only after the walk. Corners (0, 0, 0) and (6, 8, 0) give centre
            // (3, 4, 0) and radius 5, the sphere around the box.
            cell.Centre = (cell.Min + cell.Max) * 0.5f;
            cell.Radius = (cell.Max - cell.Min).Length() * 0.5f;
            bake.Cells.Add(cell);
        }
    }

    /// <summary>
    /// Records each object it meets and sorts its shapes into merged, drawn the ordinary way, or
    /// left out. The recording order is the one Check relies on.
    /// </summary>
    private void Walk(SceneObject o, Matrix4x4 parentWorld, Bake bake, Dictionary<(int, int), (Cell, Builder, Builder)> cells, bool isRoot)
    {
        if (!isRoot && IsLive(o))
        {
            // One record stands for the whole subtree, and Check likewise stops here, so changes
            // below a live part cause no merge.
            bake.Records.Add(new Record { Object = o });
            // The parent's matrix is kept and not the part's own, because the part may move from
            // frame to frame.
            bake.LiveRoots.Add((o, parentWorld));
            return;
        }
        Transform t = o.Transform;
        // System.Numerics multiplies row vectors, so the matrices apply from left to right: scale,
        // rotate, move, then the parent.
        Matrix4x4 world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        bool active = o.ActiveInHierarchy;
        bake.Records.Add(new Record { Object = o, Version = t.Version, Active = active });
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer shape)
            {
                continue;
            }
            // Recorded before the tests below, so that a hidden or fully transparent shape turning
            // visible is noticed and merged.
            bake.Records.Add(new Record { Object = o, Version = t.Version, Active = active, Shape = shape, State = ShapeState.Of(shape) });
            if (!active || !shape.Visible || shape.Color.A == 0)
            {
                continue;
            }
            // These can't go into the shared meshes, so the caller draws them with the matrix
            // saved here.
            if (shape.Color.A < 255 || shape.Texture != null || shape.TwoSided || shape.Kind == ShapeKind.Plane)
            {
                bake.LiveShapes.Add((shape, world));
                continue;
            }
            AddShape(shape, world, bake, cells);
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], world, bake, cells, isRoot: false);
        }
    }

    /// <summary>
    /// Chooses the cell from the shape's first unit part, notes it as ground if it is an upright
    /// box, and appends both its detail levels to that cell.
    /// </summary>
    private void AddShape(ShapeRenderer shape, Matrix4x4 world, Bake bake, Dictionary<(int, int), (Cell Cell, Builder Fine, Builder Coarse)> cells)
    {
        (Mesh Mesh, Matrix4x4 Model)[] fine = _unitParts(shape, world, false);
        if (fine.Length == 0)
        {
            return;
        }
        Matrix4x4 first = fine[0].Model;
        Vector3 centre = first.Translation;
        // Half the diagonal of the scaled unit box: the matrix rows are its edges. Edges of 3, 4
        // and 12 give a diagonal of 13 and a radius of 6.5.
        float radius = 0.5f * MathF.Sqrt(
            new Vector3(first.M11, first.M12, first.M13).LengthSquared() +
            new Vector3(first.M21, first.M22, first.M23).LengthSquared() +
            new Vector3(first.M31, first.M32, first.M33).LengthSquared());
        // An 80 by 1 by 10 slab has radius 40.3 and counts as big. Big shapes share a key at the
        // far end of the int range, away from the grid's own keys.
        bool big = radius > BigRadius;
        (int, int) key = big ? (int.MinValue, int.MinValue) : ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!cells.TryGetValue(key, out (Cell Cell, Builder Fine, Builder Coarse) entry))
        {
            entry = (new Cell { Big = big }, new Builder(), new Builder());
            cells[key] = entry;
        }
        if (shape.Kind == ShapeKind.Box)
        {
            Vector3 up = Vector3.Normalize(new Vector3(first.M21, first.M22, first.M23));
            // 0.8 allows a tilt of about 37 degrees. A box flattened to nothing has no inverse and
            // is left out.
            if (up.Y >= 0.8f && Matrix4x4.Invert(first, out Matrix4x4 inverse))
            {
                bake.Ground.Add((first, inverse, 0.5f, shape.SceneObject));
            }
        }
        // Red goes in the lowest byte, so memory on a little-endian machine reads R, G, B, A. Only
        // opaque shapes get here, which frees alpha to carry the unlit mark: 128 for unlit, 255
        // for lit.
        uint color = (uint)(shape.Color.R | shape.Color.G << 8 | shape.Color.B << 16 | (shape.Unlit ? 128 : 255) << 24);
        // Packs three bytes into one float: (1, 2, 3) becomes 66051. The largest value, 16777215,
        // is still exact in a float.
        float glass = shape.PatternColor.R * 65536f + shape.PatternColor.G * 256f + shape.PatternColor.B;
        // Taken from the first part's world X and Z and shared by the rest, so the parts of a
        // capsule agree.
        float seed = Seed(new Vector2(first.M41, first.M43));
        foreach ((Mesh mesh, Matrix4x4 model) in fine)
        {
            Append(entry.Fine, mesh, model, color, (float)shape.Pattern, glass, seed, entry.Cell);
        }
        // The coarse copy goes to the same cell, so the cell's bounds cover both levels.
        foreach ((Mesh mesh, Matrix4x4 model) in _unitParts(shape, world, true))
        {
            Append(entry.Coarse, mesh, model, color, (float)shape.Pattern, glass, seed, entry.Cell);
        }
    }

    /// <summary>The same number per shape as the shaders' seedOf, so merged and instanced windows agree.</summary>
    private static float Seed(Vector2 at)
    {
        // Flooring keeps negative input in range: -0.25 gives 0.75.
        static float Fract(float v) => v - MathF.Floor(v);
        var q = new Vector3(Fract(at.X * 0.1031f), Fract(at.Y * 0.1031f), Fract(at.X * 0.1031f));
        float d = Vector3.Dot(q, new Vector3(q.Y, q.Z, q.X) + new Vector3(33.33f));
        q += new Vector3(d);
        return Fract((q.X + q.Y) * q.Z);
    }

    /// <summary>
    /// Copies one unit mesh into the builder with its vertices moved to world space, widening the
    /// cell's bounds as it goes.
    /// </summary>
    private static void Append(Builder b, Mesh mesh, Matrix4x4 model, uint color, float pattern, float glass, float seed, Cell cell)
    {
        int n = mesh.VertexCount;
        // Tested before anything is added, so a shape's mesh is never split and its indices all
        // point into one vertex list.
        if (b.Positions.Count + n > MaxVertices)
        {
            Flush(b);
        }
        // The row lengths are the shape's size in world units, which FaceCoordinates needs to
        // measure faces at their true scale.
        var size = new Vector3(
            new Vector3(model.M11, model.M12, model.M13).Length(),
            new Vector3(model.M21, model.M22, model.M23).Length(),
            new Vector3(model.M31, model.M32, model.M33).Length());
        Matrix4x4.Invert(model, out Matrix4x4 inverse);
        // Normals need the inverse transpose; under uneven scaling the model matrix itself would
        // tilt them off the surface.
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = model.GetDeterminant() < 0f;
        int baseIndex = b.Positions.Count;
        for (int i = 0; i < n; i++)
        {
            var v = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            var nrm = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            Vector3 p = Vector3.Transform(v, model);
            Vector3 wn = Vector3.TransformNormal(nrm, normalMatrix);
            // A normal that came out as zero or not a number fails this comparison and becomes
            // straight up, since it can't be normalized.
            wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
            (Vector2 face, Vector2 faceSize, float top) = FaceCoordinates(v, nrm, size);
            b.Positions.Add(p);
            b.Normals.Add(wn);
            b.Colors.Add(color);
            b.Face.Add(face);
            b.FaceSize.Add(faceSize);
            b.Extra.Add(new Vector4(pattern, top, seed, glass));
            cell.Min = Vector3.Min(cell.Min, p);
            cell.Max = Vector3.Max(cell.Max, p);
        }
        int triangles = mesh.TriangleCount;
        for (int t = 0; t < triangles; t++)
        {
            // A mesh without an index list stores its triangles as consecutive vertices, so
            // triangle 2 uses 6, 7 and 8.
            int a = mesh.Indices != null ? mesh.Indices[t * 3] : t * 3;
            int c1 = mesh.Indices != null ? mesh.Indices[t * 3 + 1] : t * 3 + 1;
            int c2 = mesh.Indices != null ? mesh.Indices[t * 3 + 2] : t * 3 + 2;
            // A mirrored matrix turns the winding inside out; swapping two corners turns it back.
            if (mirrored)
            {
                (c1, c2) = (c2, c1);
            }
            b.Indices.Add((ushort)(baseIndex + a));
            b.Indices.Add((ushort)(baseIndex + c1));
            b.Indices.Add((ushort)(baseIndex + c2));
        }
    }

    /// <summary>The shaders' faceCoordinates, on the CPU.</summary>
    private static (Vector2 Face, Vector2 Size, float Top) FaceCoordinates(Vector3 v, Vector3 n, Vector3 size)
    {
        // Scaled but not rotated, so distances are in world units along the shape's own axes.
        Vector3 lp = v * size;
        // Walls measure from the lower corner. On a box 10 wide, 6 high and 4 deep, the corner
        // (0.5, 0.5, 0.5) gives (10, 6) on the Z face and (4, 6) on the X face.
        if (MathF.Abs(n.Y) < 0.5f)
        {
            bool side = MathF.Abs(n.X) > 0.5f;
            float w = side ? size.Z : size.X;
            return (new Vector2((side ? lp.Z : lp.X) + w * 0.5f, lp.Y + size.Y * 0.5f), new Vector2(w, size.Y), 0f);
        }
        // Tops and undersides run along the longer side, across from the edge but lengthwise from
        // the middle. With size (4, 1, 10) the same corner gives (4, 5), and Top is 1 only where
        // the normal points up.
        bool alongZ = size.Z >= size.X;
        float width = alongZ ? size.X : size.Z;
        return (new Vector2((alongZ ? lp.X : lp.Z) + width * 0.5f, alongZ ? lp.Z : lp.X), new Vector2(width, alongZ ? size.Z : size.X), n.Y > 0.5f ? 1f : 0f);
    }

    /// <summary>
    /// Uploads the builder's vertices as one mesh and empties it for the next.
    /// </summary>
    private static void Flush(Builder b)
    {
        int n = b.Positions.Count;
        if (n == 0)
        {
            return;
        }
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. Several
        // attributes carry other data than their names say: TexCoords the place on the face,
        // TexCoords2 the face's size, Tangents pattern, top, seed and glass. The shader must read
        // them that way.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = b.Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(b.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            Vector3 p = b.Positions[i];
            Vector3 nn = b.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = b.Face[i].X;
            mesh.TexCoords[i * 2 + 1] = b.Face[i].Y;
            mesh.TexCoords2[i * 2] = b.FaceSize[i].X;
            mesh.TexCoords2[i * 2 + 1] = b.FaceSize[i].Y;
            Vector4 e = b.Extra[i];
            mesh.Tangents[i * 4] = e.X;
            mesh.Tangents[i * 4 + 1] = e.Y;
            mesh.Tangents[i * 4 + 2] = e.Z;
            mesh.Tangents[i * 4 + 3] = e.W;
            ((uint*)mesh.Colors)[i] = b.Colors[i];
        }
        for (int i = 0; i < b.Indices.Count; i++)
        {
            mesh.Indices[i] = b.Indices[i];
        }
        // Upload writes the buffer ids into the struct, so the copy for Done has to be made
        // afterwards.
        Raylib.UploadMesh(ref mesh, false);
        b.Done.Add(mesh);
        // Emptying Positions brings the next baseIndex back to 0, in step with the new mesh.
        b.Positions.Clear();
        b.Normals.Clear();
        b.Colors.Clear();
        b.Face.Clear();
        b.FaceSize.Clear();
        b.Extra.Clear();
        b.Indices.Clear();
    }

    /// <summary>
    /// Frees both detail levels and clears the cells, so a second call on the same bake finds
    /// nothing to free.
    /// </summary>
    private static void Release(Bake bake)
    {
        foreach (Cell cell in bake.Cells)
        {
            foreach (Mesh m in cell.Fine)
            {
                Raylib.UnloadMesh(m);
            }
            foreach (Mesh m in cell.Coarse)
            {
                Raylib.UnloadMesh(m);
            }
        }
        bake.Cells.Clear();
    }

    /// <summary>
    /// Must run while the graphics context is still open, since unloading deletes buffers on it.
    /// </summary>
    public void Dispose()
    {
        foreach (Bake bake in _bakes.Values)
        {
            Release(bake);
        }
        _bakes.Clear();
    }
}

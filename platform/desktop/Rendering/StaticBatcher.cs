using System.Numerics;
using Coachline.Engine;
using Mesh = Coachline.Engine.Mesh;
using Material = Coachline.Engine.Material;
using Texture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Merges a scene's static renderers when it loads, per material group (same texture and blend
/// mode) and per grid cell, so the world costs a few draw calls per visible cell instead of one
/// per object, while whole cells can still be culled by view and distance. Only vertex colours
/// and palette slots are baked: material colours stay live. Main thread with a GL context.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Cells may merge up to 2^MergeLevels fine cells a side (600 m).</summary>
    public const int MergeLevels = 2;

    /// <summary>A merged cell holding more vertices than this is split (software GL pays per vertex).</summary>
    public const int SplitVertices = 8192;

    private readonly Dictionary<(MaterialGroup group, bool blobs, int band, int level, int x, int z), StaticChunk> _byKey = new();
    private readonly List<Placement> _pending = new();
    private readonly Dictionary<(Texture? texture, bool transparent), MaterialGroup> _openGroups = new();
    private readonly Dictionary<Material, (MaterialGroup group, int slot)> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshVisual> _batched = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Aabb> _localBounds = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    // Scratch for a rebuild: each piece's index range and bounds.
    private readonly List<(int Start, int Count)> _ranges = new();
    private readonly List<Aabb> _pieceBounds = new();

    /// <summary>Pieces drawn nearest first are about this wide (metres): a tree, a hillside.</summary>
    public const float PieceSize = 10f;

    public List<StaticChunk> Chunks { get; } = new();
    public List<MaterialGroup> Groups { get; } = new();

    /// <summary>Bounds of all merged geometry (world, metres).</summary>
    public Aabb Bounds { get; private set; } = Aabb.Empty;

    /// <summary>Centre of the cell holding the most merged vertices (where a city is), at its ground.</summary>
    public Vector3 DensestPoint { get; private set; }

    /// <summary>Set when a member changed material or a material its texture: the caller rebuilds everything.</summary>
    public bool NeedsFullRebuild { get; private set; }

    public int MemberCount => _batched.Count;

    /// <summary>Goes up each time the members are chosen again.</summary>
    public int Version { get; private set; }

    public bool Contains(MeshVisual r) => _batched.Contains(r);

    public void Build(Scene scene, MeshPartBuilder builder, BlobShadows blobs)
    {
        Unload();
        Version++;
        _scene = scene;
        _pending.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not MeshVisual { Static: true } r || r.Mesh == null || r.Material == null) continue;
                var wb = LocalBounds(r.Mesh).Transform(r.Transform.LocalToWorld);
                if (wb.IsEmpty) continue;
                var size = wb.Size;
                var centre = wb.Center;
                var (fx, fz) = StaticGrid.CellOf(centre);
                // Things larger than a couple of cells (ground, long roads) get chunks of their own
                // so they do not stretch a cell's bounds over the map.
                bool big = StaticGrid.SpansCells(size);
                int vertices = r.Mesh.Vertices?.Length ?? 0;
                _pending.Add(new Placement(r, Slot(r.Material).group, false, fx, fz, big, vertices, Band(r.DrawDistance)));
                if (r.CastBlobShadow) _pending.Add(new Placement(r, Slot(blobs.Material).group, true, fx, fz, false, 4, Band(r.DrawDistance)));
                _batched.Add(r);
            }
        }
        AssignCells();
        foreach (var p in _pending) Chunk(p.Group, p.Blobs, p.Band, p.Key).Members.Add(p.Renderer);
        _pending.Clear();
        foreach (var g in Groups) g.Refresh();
        foreach (var c in Chunks) Rebuild(c, builder);
        Summarise();
        NeedsFullRebuild = false;
    }

    /// <summary>
    /// Chooses each placement's chunk: cells start at <see cref="StaticGrid.CellSize"/> × 2^levels and are
    /// halved while they hold more than <see cref="SplitVertices"/> vertices, so sparse parts of
    /// the map cost one draw per group over a wide area and dense parts keep fine culling.
    /// </summary>
    private void AssignCells()
    {
        var counts = new Dictionary<(MaterialGroup, bool, int band, int level, int x, int z), int>();
        foreach (var p in _pending)
        {
            if (p.Big) continue;
            for (int level = 0; level <= MergeLevels; level++)
            {
                var k = (p.Group, p.Blobs, p.Band, level, p.FineX >> level, p.FineZ >> level);
                counts.TryGetValue(k, out int n);
                counts[k] = n + p.Vertices;
            }
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Big)
            {
                p.Key = (-1, int.MinValue, int.MinValue);
                _pending[i] = p;
                continue;
            }
            int level = MergeLevels;
            while (level > 0 && counts[(p.Group, p.Blobs, p.Band, level, p.FineX >> level, p.FineZ >> level)] > SplitVertices) level--;
            p.Key = (level, p.FineX >> level, p.FineZ >> level);
            _pending[i] = p;
        }
    }

    private struct Placement
    {
        public Placement(MeshVisual r, MaterialGroup g, bool blobs, int fx, int fz, bool big, int vertices, int band)
        {
            Band = band;
            Renderer = r;
            Group = g;
            Blobs = blobs;
            FineX = fx;
            FineZ = fz;
            Big = big;
            Vertices = vertices;
            Key = default;
        }

        public MeshVisual Renderer;
        public MaterialGroup Group;
        public bool Blobs;
        public int FineX, FineZ;
        public bool Big;
        public int Vertices;
        public int Band;
        public (int level, int x, int z) Key;
    }

    // Renderers with a draw distance share chunks only with others of about the same one, so a
    // chunk of small props can drop out at its distance instead of living as long as a building.
    private static int Band(float drawDistance) => drawDistance > 0 ? 1 + (int)MathF.Ceiling(drawDistance / 50f) : 0;

    private (MaterialGroup group, int slot) Slot(Material m)
    {
        if (_slots.TryGetValue(m, out var s)) return s;
        var key = (m.MainTexture, m.Transparent);
        if (!_openGroups.TryGetValue(key, out var g) || g.IsFull)
        {
            g = new MaterialGroup(m.MainTexture, m.Transparent);
            _openGroups[key] = g;
            Groups.Add(g);
        }
        s = (g, g.Add(m));
        _slots[m] = s;
        return s;
    }

    private StaticChunk Chunk(MaterialGroup g, bool blobs, int band, (int level, int x, int z) cell)
    {
        var key = (g, blobs, band, cell.level, cell.x, cell.z);
        if (_byKey.TryGetValue(key, out var c)) return c;
        c = new StaticChunk(g, blobs);
        _byKey[key] = c;
        Chunks.Add(c);
        return c;
    }

    private Aabb LocalBounds(Mesh m)
    {
        if (_localBounds.TryGetValue(m, out var b)) return b;
        b = Aabb.Empty;
        var v = m.Vertices;
        if (v != null) for (int i = 0; i < v.Length; i++) b = b.Include(v[i]);
        _localBounds[m] = b;
        return b;
    }

    /// <summary>
    /// Once a frame: copies material colours into the palettes and rebuilds chunks whose members
    /// were shown, hidden, re-meshed or moved.
    /// </summary>
    public void Refresh(MeshPartBuilder builder)
    {
        for (int g = 0; g < Groups.Count; g++)
        {
            if (Groups[g].Stale()) { NeedsFullRebuild = true; return; }
            Groups[g].Refresh();
        }
        for (int c = 0; c < Chunks.Count; c++)
        {
            var chunk = Chunks[c];
            var members = chunk.Members;
            for (int i = 0; i < members.Count; i++)
            {
                var r = members[i];
                if (!chunk.Blobs && r.Material != chunk.Materials[i] && r.Material != null && !r.Object.IsDestroyed)
                {
                    NeedsFullRebuild = true;
                    return;
                }
                bool drawn = IsDrawn(r, chunk);
                if (drawn != chunk.Drawn[i]) { chunk.Dirty = true; break; }
                if (!drawn) continue;
                if (r.Mesh != chunk.Meshes[i] || r.Mesh.Version != chunk.MeshVersions[i] || r.Transform.Version != chunk.TransformVersions[i])
                {
                    chunk.Dirty = true;
                    break;
                }
            }
            if (chunk.Dirty) Rebuild(chunk, builder);
        }
    }

    private static bool IsDrawn(MeshVisual r, StaticChunk chunk) =>
        r.IsLive && r.Mesh != null && r.Material != null && (!chunk.Blobs || r.CastBlobShadow);

    private void Rebuild(StaticChunk chunk, MeshPartBuilder builder)
    {
        GpuResources.UnloadParts(chunk.Parts);
        chunk.EnsureState();
        chunk.Dirty = false;
        _ranges.Clear();
        _pieceBounds.Clear();
        builder.Begin(chunk.Parts, withSlots: true);
        float drawDistance = 0;
        bool unlimited = false;
        var members = chunk.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            // Members are admitted with a mesh and a material; a drawn one still has both (IsDrawn).
            chunk.Materials[i] = r.Material!;
            bool drawn = IsDrawn(r, chunk);
            chunk.Drawn[i] = drawn;
            if (!drawn) continue;
            var mesh = r.Mesh!;
            chunk.Meshes[i] = mesh;
            chunk.MeshVersions[i] = mesh.Version;
            chunk.TransformVersions[i] = r.Transform.Version;
            if (r.DrawDistance > 0) drawDistance = Math.Max(drawDistance, r.DrawDistance);
            else unlimited = true;
            var world = r.Transform.LocalToWorld;
            if (chunk.Blobs)
            {
                BlobShadows.Footprint(r, world, LocalBounds(mesh), _scene?.Physics, out var a, out var b, out var c, out var d);
                builder.AppendQuad(a, b, c, d, Raylib_cs.Color.White, 0);
            }
            else
            {
                int start = builder.PartIndexCount, part = chunk.Parts.Count;
                builder.Append(mesh, world, _slots.TryGetValue(r.Material!, out var s) && s.group == chunk.Group ? s.slot : 0);
                // A member that began a new part leaves ranges no single part holds; such a
                // chunk has more than one part and is not reordered anyway.
                if (chunk.Parts.Count == part)
                    MemberOrder.Split(builder.PartIndices, builder.PartPositions, start, builder.PartIndexCount, PieceSize, _ranges, _pieceBounds);
            }
        }
        chunk.Bounds = builder.Bounds;
        chunk.Vertices = builder.TotalVertices;
        builder.End();
        chunk.Flat = !chunk.Blobs && builder.AllFlat;
        // The pieces of one mesh with height (woods, hills) are drawn nearest first; flat layers
        // keep the order they were built in, as markings lie on what they mark.
        bool sortable = !chunk.Blobs && !chunk.Group.Transparent && chunk.Parts.Count == 1 && _ranges.Count > 1
            && chunk.Bounds.Size.Y >= SceneRenderer.FlatHeight;
        if (!sortable) chunk.Order = null;
        else (chunk.Order ??= new MemberOrder()).Reset(builder.LastPartIndices, _ranges, _pieceBounds);
        chunk.DrawDistance = unlimited ? 0 : drawDistance;
    }

    private void Summarise()
    {
        var all = Aabb.Empty;
        var cells = new Dictionary<(int, int), int>();
        int best = -1;
        var bestPoint = Vector3.Zero;
        foreach (var c in Chunks)
        {
            if (c.Blobs || c.Bounds.IsEmpty) continue;
            all = all.Union(c.Bounds);
            if (StaticGrid.SpansCells(c.Bounds.Size)) continue;
            var centre = c.Bounds.Center;
            var key = StaticGrid.CellOf(centre);
            cells.TryGetValue(key, out int n);
            n += c.Vertices;
            cells[key] = n;
            if (n > best)
            {
                best = n;
                bestPoint = new Vector3((key.Item1 + 0.5f) * StaticGrid.CellSize, c.Bounds.Min.Y, (key.Item2 + 0.5f) * StaticGrid.CellSize);
            }
        }
        Bounds = all;
        DensestPoint = best >= 0 ? bestPoint : all.IsEmpty ? Vector3.Zero : all.Center;
    }

    /// <summary>Frees the merged meshes (scene change, shutdown).</summary>
    public void Unload()
    {
        foreach (var c in Chunks) GpuResources.UnloadParts(c.Parts);
        Chunks.Clear();
        Groups.Clear();
        _byKey.Clear();
        _openGroups.Clear();
        _slots.Clear();
        _batched.Clear();
        _localBounds.Clear();
        Bounds = Aabb.Empty;
        _scene = null;
    }
}

using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using Camera = Coachline.Engine.Camera;
using Material = Coachline.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the current scene: every live camera (read from the scene's live lists) in
/// ascending depth, each into its viewport (fractions of the window from its top-left corner),
/// over a sky gradient; merged static batches, then moving renderers, blob shadows and
/// transparent surfaces, all culled by view and distance. Sizes its lists and uploads what it
/// can draw at scene load, so a running frame allocates nothing. Main thread with a GL context, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private struct Item
    {
        public float Key;
        public StaticChunk Chunk;
        public GpuMesh Mesh;
        public Material Material;
        public Texture2D Texture;
        public Matrix4x4 Matrix;
    }

    // A moving renderer whose blob shadow is placed once the solids are on their way.
    private struct Caster
    {
        public MeshVisual Visual;
        public Matrix4x4 World;
        public Aabb LocalBounds;
    }

    private readonly GpuResources _gpu;
    private readonly DrawStats _stats;
    private readonly LitShader _shader;
    private readonly BlobShadows _blobs;
    private readonly FlatColourShader _flat = new();
    private readonly LiveDrawList _live = new();
    private Item[] _opaque = new Item[256];
    // As many as the shadow mesh holds: a caster past that gets no blob, as before.
    private readonly Caster[] _casters = new Caster[BlobShadows.Capacity];
    private int _casterCount;
    private Item[] _transparent = new Item[64];
    private int _opaqueCount, _transparentCount;
    private Scene? _batchedScene;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public SceneRenderer(GpuResources gpu, DrawStats stats)
    {
        _gpu = gpu;
        _stats = stats;
        _shader = new LitShader(stats);
        _blobs = new BlobShadows();
        if (!_shader.Valid) Log.Line("Renderer: the 3D shader did not compile; only the sky and the UI are drawn");
    }

    public StaticBatcher Batcher { get; } = new();

    /// <summary>Draws the soft shadow blobs (off on the lowest graphics setting).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Counts each kind of solid's fragments when set (the frame bench's overdraw count); null costs nothing.</summary>
    public FragmentCounter? Fragments { get; set; }

    /// <summary>Percent of the window's resolution the 3D view is drawn at (1 to 100).</summary>
    public int RenderScale { get; set; } = 100;

    /// <summary>Drops the previous scene's GPU data and merges the new scene's static renderers.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        Batcher.Unload();
        _gpu.UnloadAll();
        Batcher.Build(scene, _gpu.Builder, _blobs);
        _batchedScene = scene;
        Prepare(scene);
    }

    // Everything a frame can draw is uploaded and every list sized now, so that the first sight of
    // a new view costs no managed allocation; only renderers made after the load can still grow them.
    private void Prepare(Scene scene)
    {
        var persistent = scene.Runtime?.Persistent;
        int moving = CountMoving(scene) + CountMoving(persistent);
        int later = scene.MeshesShownLater.Count + (persistent?.MeshesShownLater.Count ?? 0);
        int chunks = Batcher.Chunks.Count;
        EnsureCapacity(ref _opaque, chunks + moving);
        EnsureCapacity(ref _transparent, chunks + moving);
        _live.EnsureCapacity(moving);
        _gpu.Reserve(moving + later + 1, Batcher.Groups.Count + moving + 1);
        foreach (var c in Batcher.Chunks) _gpu.TextureFor(c.Group.Texture);
        _gpu.TextureFor(_blobs.Texture);
        Upload(scene);
        Upload(persistent);
    }

    private int CountMoving(Scene? scene)
    {
        if (scene == null) return 0;
        int n = 0;
        foreach (var r in scene.AllComponents<MeshVisual>())
            if (!(r.Static && Batcher.Contains(r))) n++;
        return n;
    }

    // Textures of every moving renderer (they are few and small); meshes only of those shown now,
    // so coaches that stay parked off the scene take no GPU memory, and those the scene says its
    // renderers will switch to.
    private void Upload(Scene? scene)
    {
        if (scene == null) return;
        foreach (var r in scene.AllComponents<MeshVisual>())
        {
            if (r.Static && Batcher.Contains(r)) continue;
            _gpu.TextureFor(r.Material?.MainTexture);
            if (r.Enabled && r.Object.IsActiveInTree) _gpu.MeshFor(r.Mesh);
        }
        foreach (var m in scene.MeshesShownLater) _gpu.MeshFor(m);
    }

    private static void EnsureCapacity(ref Item[] items, int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, capacity);
    }

    /// <summary>Draws all cameras of the runtime's scene into a window of the given pixel size.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        var scene = runtime.Scene;
        if (scene != _batchedScene || Batcher.NeedsFullRebuild) OnSceneLoaded(scene);
        Batcher.Refresh(_gpu.Builder);

        _live.Refresh(scene, runtime.Persistent, Batcher, Batcher.Version);

        var lighting = scene.Lighting;
        if (_live.Cameras.Count == 0)
        {
            Raylib.ClearBackground(ColorConvert.ToRl(lighting.SkyHorizon));
            return;
        }
        float alpha = runtime.Clock.PhysicsAlpha;
        int percent = Math.Clamp(RenderScale, 1, 100);
        if (percent == 100)
        {
            ReleaseTarget();
            DrawCameras(scene, width, height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), alpha);
            return;
        }
        // A lower render scale draws the 3D view into a smaller picture stretched over the window;
        // the UI is drawn afterwards at the window's own resolution.
        int tw = Math.Max(1, (width * percent + 50) / 100), th = Math.Max(1, (height * percent + 50) / 100);
        EnsureTarget(tw, th);
        Raylib.BeginTextureMode(_target);
        DrawCameras(scene, tw, th, tw, th, alpha);
        Raylib.EndTextureMode();
        // Copied with blending off: glass leaves the picture's alpha below one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _stats.DrawCalls++;
    }

    // width and height in the target's coordinates, pixelW and pixelH its pixels (they differ on
    // a high-density display).
    private void DrawCameras(Scene scene, int width, int height, int pixelW, int pixelH, float alpha)
    {
        // One whole-window clear is much cheaper than a scissored one under software GL, so the
        // usual case (a first camera covering the window) clears only once.
        var cameras = _live.Cameras;
        if (!CoversWindow(cameras[0])) Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], scene, width, height, pixelW, pixelH, alpha);
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        ReleaseTarget();
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = _target.Id != 0;
        if (_hasTarget) Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void ReleaseTarget()
    {
        if (!_hasTarget) return;
        Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    private static bool CoversWindow(Camera c) =>
        c.ClearWithSky && c.ViewportX <= 0 && c.ViewportY <= 0 && c.ViewportX + c.ViewportWidth >= 1 && c.ViewportY + c.ViewportHeight >= 1;

    private void DrawCamera(Camera cam, Scene scene, int width, int height, int renderW, int renderH, float alpha)
    {
        int x = (int)MathF.Round(Math.Clamp(cam.ViewportX, 0f, 1f) * width);
        int y = (int)MathF.Round(Math.Clamp(cam.ViewportY, 0f, 1f) * height);
        int w = Math.Min(width - x, (int)MathF.Round(Math.Max(0f, cam.ViewportWidth) * width));
        int h = Math.Min(height - y, (int)MathF.Round(Math.Max(0f, cam.ViewportHeight) * height));
        if (w <= 0 || h <= 0) return;

        PoseInterpolator.Pose(cam.Transform, alpha, out var position, out var rotation);
        float near = Math.Max(0.01f, cam.Near);
        float far = Math.Max(near + 0.1f, cam.Far);
        var view = CameraMath.View(position, rotation);
        var projection = CameraMath.Perspective(cam.FieldOfView, w / (float)h, near, far);
        var viewProjection = view * projection;
        var frustum = Frustum.FromViewProjection(viewProjection);
        var lighting = scene.Lighting;
        // Past the end of the fog everything is fog colour; nothing there needs drawing.
        float reach = lighting.FogEnd > lighting.FogStart && lighting.FogEnd > 0 ? Math.Min(far, lighting.FogEnd) : far;

        bool whole = x == 0 && y == 0 && w == width && h == height;
        if (!whole) Raylib.BeginScissorMode(x, y, w, h);
        if (cam.ClearWithSky)
        {
            Raylib.ClearBackground(ColorConvert.ToRl(lighting.SkyHorizon));
            if (Fragments != null)
            {
                Rlgl.DrawRenderBatchActive();
                Fragments.Begin(Fragments.PassNamed("sky"), FragmentCounter.Stage.Shaded);
            }
            DrawSky(lighting, viewProjection, Vector3.Transform(-Vector3.UnitZ, rotation), x, y, w, h);
            if (Fragments != null)
            {
                Rlgl.DrawRenderBatchActive();
                Fragments.End();
            }
        }
        else
        {
            // Draws over what earlier cameras left, with a fresh depth buffer.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        if (!whole) Raylib.EndScissorMode();

        Rlgl.DrawRenderBatchActive();
        if (!_shader.Valid) return;
        float sx = renderW / (float)width, sy = renderH / (float)height;
        Rlgl.Viewport((int)(x * sx), (int)((height - y - h) * sy), (int)(w * sx), (int)(h * sy));
        // Uploads happen while collecting, before the pass binds its program and textures.
        CollectStatic(frustum, position, reach);
        float shade = Math.Clamp(lighting.ShadowStrength, 0f, 1f);
        bool blobs = Shadows && shade > 0.02f;
        CollectDynamic(frustum, position, reach, alpha, blobs);
        var blobTexture = _gpu.TextureFor(_blobs.Texture);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _shader.Begin(lighting, viewProjection, position);
        // Solids front to back in one run, static batches and moving meshes mixed, so a near
        // vehicle (the coach before the chase camera) hides the road and houses behind it, which
        // then cost only the depth test; changing program costs less than those pixels. Blending
        // is off: reading back every covered pixel costs in software GL.
        SortAscending(_opaque, _opaqueCount);
        Rlgl.DisableColorBlend();
        if (Fragments == null)
            for (int i = 0; i < _opaqueCount; i++) DrawItem(in _opaque[i]);
        else
            DrawCounted(Fragments);
        Rlgl.EnableColorBlend();
        // Software GL fills only what has been handed over: the solids, most of the frame's pixels,
        // are filled by its threads while this one sends shadows, glass and the UI.
        GlCalls.Flush();

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _blobs.Material.MainColor = new Engine.Color(0, 0, 0, BlobShadows.Darkness * shade);
        if (blobs)
        {
            PlaceDynamicBlobs(scene.Physics);
            DrawStaticBlobs(frustum, position, reach, blobTexture);
            _blobs.DrawDynamic(_shader, blobTexture);
        }
        Rlgl.EnableBackfaceCulling();

        SortDescending(_transparent, _transparentCount);
        for (int i = 0; i < _transparentCount; i++) DrawItem(in _transparent[i]);
        Rlgl.EnableDepthMask();

        _shader.End();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, renderW, renderH);
        Fragments?.EndFrame();
    }

    // The solids as the frame draws them, each counted, then twice more with neither colour nor
    // depth written: against the finished depth (what shows) and with no depth test (what the
    // rasteriser makes). The replays are left out of the frame's draw counts.
    private void DrawCounted(FragmentCounter counter)
    {
        DrawSolidsCounted(counter, FragmentCounter.Stage.Shaded);
        int calls = _stats.DrawCalls, triangles = _stats.Triangles;
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        FragmentCounter.DepthEqualOnly();
        DrawSolidsCounted(counter, FragmentCounter.Stage.Visible);
        FragmentCounter.DepthAsUsual();
        Rlgl.DisableDepthTest();
        DrawSolidsCounted(counter, FragmentCounter.Stage.Rasterised);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        _stats.DrawCalls = calls;
        _stats.Triangles = triangles;
    }

    private void DrawSolidsCounted(FragmentCounter counter, FragmentCounter.Stage stage)
    {
        for (int i = 0; i < _opaqueCount; i++)
        {
            counter.Begin(PassOf(counter, in _opaque[i]), stage);
            DrawItem(in _opaque[i]);
            counter.End();
        }
    }

    // Static batches by their first member's material, "wide" for those spanning the map (the
    // ground among them); moving meshes together.
    private static FragmentCounter.Pass PassOf(FragmentCounter counter, in Item item)
    {
        var c = item.Chunk;
        if (c == null) return counter.PassNamed("moving");
        if (c.CountedAs != null) return c.CountedAs;
        string name = c.Materials.Length > 0 && c.Materials[0] != null ? c.Materials[0].Name.ToLowerInvariant() : "static";
        if (StaticGrid.SpansCells(c.Bounds.Size)) name += "_wide";
        return c.CountedAs = counter.PassNamed(name);
    }

    private void DrawSky(SceneLighting l, in Matrix4x4 viewProjection, Vector3 forward, int x, int y, int w, int h)
    {
        var top = ColorConvert.ToRl(l.SkyTop);
        var horizon = ColorConvert.ToRl(l.SkyHorizon);
        float? row = CameraMath.HorizonRow(viewProjection, forward, h);
        if (row == null)
        {
            // Straight up shows the zenith colour; straight down shows ground, the clear colour.
            if (forward.Y > 0)
            {
                _flat.Begin();
                Raylib.DrawRectangle(x, y, w, h, top);
                _flat.End();
                _stats.DrawCalls++;
            }
            return;
        }
        // The gradient spans one viewport height above the horizon line.
        float horizonY = y + row.Value;
        float gradientTop = horizonY - h;
        float visibleBottom = Math.Min(horizonY, y + h);
        if (visibleBottom <= y) return;
        var cTop = Lerp(top, horizon, (y - gradientTop) / h);
        var cBottom = Lerp(top, horizon, (visibleBottom - gradientTop) / h);
        // An opaque sky goes out with blending off: it covers much of the window, and software
        // GL would otherwise read back every pixel under it only to replace it.
        bool opaque = cTop.A == 255 && cBottom.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        _flat.Begin();
        Raylib.DrawRectangleGradientV(x, y, w, (int)MathF.Ceiling(visibleBottom - y), cTop, cBottom);
        _flat.End();
        if (opaque) Rlgl.EnableColorBlend();
        _stats.DrawCalls++;
    }

    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Raylib_cs.Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private void CollectStatic(in Frustum frustum, Vector3 eye, float reach)
    {
        _opaqueCount = _transparentCount = 0;
        var chunks = Batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Blobs || c.Parts.Count == 0) continue;
            float d = c.Bounds.DistanceTo(eye);
            float limit = c.DrawDistance > 0 ? Math.Min(c.DrawDistance, reach) : reach;
            if (d > limit || !frustum.Intersects(c.Bounds)) continue;
            // A chunk's bounds can hold the eye while its members all stand far off (hills round
            // the map), so its place among the others goes by its nearest member.
            float near = d;
            if (c.Order != null)
            {
                if (c.Order.Update(eye, frustum)) UploadOrder(c);
                if (c.Order.Drawn.IsEmpty) continue;
                near = Math.Max(d, c.Order.Nearest);
            }
            float key = DrawOrderKey(c.Bounds, near);
            var item = new Item { Key = key, Chunk = c, Texture = _gpu.TextureFor(c.Group.Texture), Matrix = Matrix4x4.Identity };
            if (c.Group.Transparent) Push(ref _transparent, ref _transparentCount, item);
            else Push(ref _opaque, ref _opaqueCount, item);
        }
    }

    // Solids go front to back so the depth test skips the pixels of what is hidden. Chunks
    // spanning the map (hills, long roads, the ground) have no useful distance: they go after the
    // rest, those with height first, then the flat layers from the highest down, so the ground,
    // which everything else stands on and hides, comes last and is filled only where it shows.
    private const float SpanningSolids = 1e6f, FlatLayers = 2e6f;

    /// <summary>Chunks lower than this (metres) are flat layers.</summary>
    internal const float FlatHeight = 1f;

    /// <summary>Sort key of a static chunk among the solids (ascending is drawn first).</summary>
    internal static float DrawOrderKey(in Aabb bounds, float distance)
    {
        var size = bounds.Size;
        if (!StaticGrid.SpansCells(size)) return distance;
        if (size.Y >= FlatHeight) return SpanningSolids + distance;
        return FlatLayers - bounds.Max.Y * 1000f;
    }

    // Through the chunk's own vertex array, so the index buffer is bound where it already belongs.
    private static unsafe void UploadOrder(StaticChunk c)
    {
        var part = c.Parts[0];
        var drawn = c.Order!.Drawn;
        // Nothing in view draws nothing: what the buffer holds does not matter until it is sent again.
        if (drawn.IsEmpty || !Rlgl.EnableVertexArray(part.VaoId)) return;
        fixed (ushort* p = drawn) Rlgl.UpdateVertexBufferElements(part.VboId[RlMesh.VboIdIndexIndices], p, drawn.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    // Casters are gathered only on a frame that draws blob shadows; they are let go once placed.
    private void CollectDynamic(in Frustum frustum, Vector3 eye, float reach, float alpha, bool blobs)
    {
        _blobs.BeginFrame();
        var moving = _live.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            if (r.Mesh == null || r.Material == null) continue;
            var g = _gpu.MeshFor(r.Mesh);
            if (g == null) continue;
            var world = PoseInterpolator.WorldMatrix(r.Transform, alpha);
            var bounds = g.LocalBounds.Transform(world);
            float d = bounds.DistanceTo(eye);
            float limit = r.DrawDistance > 0 ? Math.Min(r.DrawDistance, reach) : reach;
            if (d > limit || !frustum.Intersects(bounds)) continue;
            var material = r.Material!; // a visual with a mesh to draw always has its material
            var item = new Item { Key = d, Mesh = g, Material = material, Texture = _gpu.TextureFor(material.MainTexture), Matrix = world };
            if (material.Transparent) Push(ref _transparent, ref _transparentCount, item);
            else Push(ref _opaque, ref _opaqueCount, item);
            if (blobs && r.CastBlobShadow && _casterCount < _casters.Length)
                _casters[_casterCount++] = new Caster { Visual = r, World = world, LocalBounds = g.LocalBounds };
        }
    }

    // The footprints' ground rays are worked out after the solids have gone to the rasteriser,
    // while its threads fill them, instead of delaying their start.
    private void PlaceDynamicBlobs(PhysicsWorld physics)
    {
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            BlobShadows.Footprint(c.Visual, c.World, c.LocalBounds, physics, out var a, out var b, out var cc, out var d);
            _blobs.Add(a, b, cc, d);
        }
        Array.Clear(_casters, 0, _casterCount);
        _casterCount = 0;
    }

    private void DrawStaticBlobs(in Frustum frustum, Vector3 eye, float reach, Texture2D texture)
    {
        var chunks = Batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!c.Blobs || c.Parts.Count == 0) continue;
            if (c.Bounds.DistanceTo(eye) > reach || !frustum.Intersects(c.Bounds)) continue;
            _shader.DrawGroup(c.Parts, c.Group, texture);
        }
    }

    private static void Push(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawItem(in Item item)
    {
        if (item.Chunk != null)
        {
            // A reordered chunk draws only its pieces in view, from the start of its index buffer.
            _shader.DrawGroup(item.Chunk.Parts, item.Chunk.Group, item.Texture, item.Chunk.Order?.Drawn.Length ?? -1, item.Chunk.Flat);
            return;
        }
        var m = item.Material;
        _shader.DrawMesh(item.Mesh.Parts, item.Matrix, m.MainColor, m.Unlit, m.Emission, item.Texture, item.Mesh.Flat);
    }

    private static void SortAscending(Item[] items, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Key > it.Key) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }

    private static void SortDescending(Item[] items, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Key < it.Key) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }

    public void Dispose()
    {
        ReleaseTarget();
        Batcher.Unload();
        _blobs.Dispose();
        _shader.Dispose();
        _flat.Dispose();
    }
}

using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// The 3D shading and its draw path: a directional sun (Lambert with a little wrap), hemispheric
/// ambient light, linear distance fog, vertex colours times the material colour, and the
/// material texture; at night a material may light its texture's clear parts (windows). Three programs share the lighting: one for merged static meshes (already in
/// world space, material from a palette by a per-vertex slot) and two for meshes placed by a
/// matrix, lit per vertex when their faces are flat and per pixel otherwise; each without its texture read where the surface has no texture. Draws go straight to rlgl with a program bound once per run of draws: binding it and
/// re-sending every matrix for each mesh, as DrawMesh does, and running vertex work nobody needs
/// are what a draw costs under software GL. Main thread with a GL context.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The merged static world is flat-shaded boxes and slabs, so a face's light is the same at all
    // its corners: lighting each vertex instead of each pixel gives the same picture for a fraction
    // of the rasteriser's work. Fog still goes by each pixel's distance.
    private const string StaticVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 palette[128];
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        flat out float fragGlow;
        void main()
        {
            int slot = clamp(int(vertexTexCoord2.x + 0.5), 0, 63);
            vec2 surface = palette[2 * slot + 1].xy;
            vec3 n = normalize(vertexNormal);
            const float wrap = 0.25;
            float sun = max((dot(n, -sunDirection) + wrap) / (1.0 + wrap), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            fragLight = mix(ambientColor * sky + sunColor * sun, vec3(1.0), surface.x) + vec3(surface.y);
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * palette[2 * slot];
            fragGlow = palette[2 * slot + 1].z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StaticFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        flat in float fragGlow;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * fragColor;
            vec3 rgb = base.rgb * fragLight;
            if (fragGlow > 0.0)
            {
                // Lit windows: the texture's clear parts glow warm, about half of them, chosen
                // per texture tile (one window) and per wall colour (one building).
                vec2 cell = floor(fragTexCoord) + fragColor.rg * 37.0;
                float pick = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
                rgb += vec3(1.0, 0.78, 0.46) * ((1.0 - texel.a) * fragGlow * step(0.45, pick));
            }
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    // The same without lit windows, for groups where no window glows (all of them by day):
    // software GL runs both sides of a branch, so the window hash would cost every pixel.
    // Flat moving meshes, lit per vertex, use it too.
    private const string StaticPlainFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * fragColor;
            vec3 rgb = base.rgb * fragLight;
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private const string MovingVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 surface;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec3 fragSurface;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor * colDiffuse;
            fragSurface = vec3(surface, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Moving meshes whose faces are flat (vehicles, props: every corner of a triangle has the
    // face's normal) get the same light at every pixel of a face, so they are lit per vertex too.
    private const string MovingFlatVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 surface;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            const float wrap = 0.25;
            float sun = max((dot(n, -sunDirection) + wrap) / (1.0 + wrap), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            fragLight = mix(ambientColor * sky + sunColor * sun, vec3(1.0), surface.x) + vec3(surface.y);
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec3 fragSurface;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * fragColor;
            vec3 n = normalize(fragNormal);
            const float wrap = 0.25;
            float sun = max((dot(n, -sunDirection) + wrap) / (1.0 + wrap), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = base.rgb * (ambientColor * sky + sunColor * sun);
            vec3 rgb = mix(lit, base.rgb, fragSurface.x) + base.rgb * fragSurface.y;
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    // Untextured surfaces (most of the world) sampled raylib's 1x1 white texture: the same
    // picture without the texture read, the coordinates' interpolation or the level choice that
    // software GL does for every pixel of them.
    private static string Untextured(string fragmentSource)
    {
        var fs = fragmentSource.Replace("\r\n", "\n");
        foreach (var line in new[] { "in vec2 fragTexCoord;\n", "uniform sampler2D texture0;\n" })
        {
            if (!fs.Contains(line)) throw new InvalidOperationException("fragment shader without " + line.Trim());
            fs = fs.Replace(line, "");
        }
        const string read = "vec4 texel = texture(texture0, fragTexCoord);";
        if (!fs.Contains(read)) throw new InvalidOperationException("fragment shader without its texture read");
        return fs.Replace(read, "const vec4 texel = vec4(1.0);");
    }

    // Where each triangle has one normal, colour and slot at all its corners, the colour and light
    // worked out per vertex are the same at every pixel of it: passed flat, software GL sets up
    // and interpolates seven fewer values per triangle and pixel, and the pixels get the exact
    // value rather than one rounded by perspective-correct interpolation (off by at most one
    // level in a handful of pixels).
    private static string Flat(string source, string qualifier)
    {
        var s = source.Replace("\r\n", "\n");
        foreach (var line in new[] { qualifier + " vec4 fragColor;\n", qualifier + " vec3 fragLight;\n" })
        {
            if (!s.Contains("\n" + line)) throw new InvalidOperationException("shader without " + line.Trim());
            s = s.Replace("\n" + line, "\nflat " + line);
        }
        return s;
    }

    private sealed class Program
    {
        public Shader Shader;
        public int Mvp, Model, Normal, ColDiffuse, Surface, Palette, Texture0;
        public int SunDirection, SunColor, Ambient, FogColor, FogRange, ViewPosition;
        // Whether this pass has set the program's light, fog and eye.
        public bool Ready;
        // The group whose palette this program holds in this pass.
        public MaterialGroup? PaletteGroup;
        // Draws meshes already in world space: its mvp is the pass's view-projection.
        public readonly bool World;

        public Program(string vs, string fs, bool world = false)
        {
            World = world;
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            Mvp = Loc("mvp");
            Model = Loc("matModel");
            Normal = Loc("matNormal");
            ColDiffuse = Loc("colDiffuse");
            Surface = Loc("surface");
            Palette = Loc("palette");
            Texture0 = Loc("texture0");
            SunDirection = Loc("sunDirection");
            SunColor = Loc("sunColor");
            Ambient = Loc("ambientColor");
            FogColor = Loc("fogColor");
            FogRange = Loc("fogRange");
            ViewPosition = Loc("viewPosition");
        }

        public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    private readonly Program _static;
    private readonly Program _staticPlain;
    private readonly Program _staticUntextured;
    private readonly Program _moving;
    private readonly Program _movingFlat;
    private readonly Program _movingUntextured;
    private readonly Program _movingFlatUntextured;
    private readonly Program _staticFlat;
    private readonly Program _staticPlainFlat;
    private readonly Program _staticUntexturedFlat;
    private readonly Program[] _programs;
    // Every program, the flat ones too: they are optional, as the others draw the same.
    private readonly Program[] _all;
    private readonly bool _flatValid;
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly DrawStats _stats;
    private Program? _bound;
    private Matrix4x4 _viewProjection;
    private uint _texture;
    private SceneLighting _lighting = null!; // set before every frame's first draw
    private Vector3 _eye;

    public LitShader(DrawStats stats)
    {
        _stats = stats;
        _static = new Program(StaticVertexSource, StaticFragmentSource, world: true);
        _staticPlain = new Program(StaticVertexSource, StaticPlainFragmentSource, world: true);
        _moving = new Program(MovingVertexSource, FragmentSource);
        _movingFlat = new Program(MovingFlatVertexSource, StaticPlainFragmentSource);
        // A window glows only where its texture is clear, so an untextured group never glows.
        _staticUntextured = new Program(StaticVertexSource, Untextured(StaticPlainFragmentSource), world: true);
        _movingUntextured = new Program(MovingVertexSource, Untextured(FragmentSource));
        _movingFlatUntextured = new Program(MovingFlatVertexSource, Untextured(StaticPlainFragmentSource));
        _programs = new[] { _static, _staticPlain, _staticUntextured, _moving, _movingFlat, _movingUntextured, _movingFlatUntextured };
        string flatVertex = Flat(StaticVertexSource, "out");
        _staticFlat = new Program(flatVertex, Flat(StaticFragmentSource, "in"), world: true);
        _staticPlainFlat = new Program(flatVertex, Flat(StaticPlainFragmentSource, "in"), world: true);
        _staticUntexturedFlat = new Program(flatVertex, Flat(Untextured(StaticPlainFragmentSource), "in"), world: true);
        _flatValid = _staticFlat.Valid && _staticPlainFlat.Valid && _staticUntexturedFlat.Valid;
        _all = new[] { _static, _staticPlain, _staticUntextured, _moving, _movingFlat, _movingUntextured, _movingFlatUntextured, _staticFlat, _staticPlainFlat, _staticUntexturedFlat };
    }

    /// <summary>False when the GL could not compile the shaders; nothing 3D is drawn then.</summary>
    public bool Valid => Array.TrueForAll(_programs, p => p.Valid);

    /// <summary>Starts one camera's pass: the scene's light, fog and eye, and its view-projection.</summary>
    public void Begin(SceneLighting l, in Matrix4x4 viewProjection, Vector3 eye)
    {
        _lighting = l;
        _eye = eye;
        _viewProjection = viewProjection;
        foreach (var p in _all)
        {
            p.Ready = false;
            p.PaletteGroup = null;
        }
        _bound = null;
        _texture = uint.MaxValue;
    }

    /// <summary>Unbinds what the pass bound, leaving rlgl's 2D batch its own state.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = null;
    }

    /// <summary>
    /// Merged static meshes (already in world space) of one material group; with an index count,
    /// only that many of a single part's first indices; flat when every triangle has one normal,
    /// colour and slot at all its corners.
    /// </summary>
    public void DrawGroup(List<RlMesh> parts, MaterialGroup group, Texture2D texture, int indexCount = -1, bool flat = false)
    {
        var program = flat && _flatValid
            ? (texture.Id == _white ? _staticUntexturedFlat : group.Glows ? _staticFlat : _staticPlainFlat)
            : (texture.Id == _white ? _staticUntextured : group.Glows ? _static : _staticPlain);
        Use(program);
        // Uniforms stay in their program, so going back to one after a moving mesh needs no upload.
        if (program.PaletteGroup != group)
        {
            program.PaletteGroup = group;
            fixed (float* p = group.Palette) Rlgl.SetUniform(program.Palette, p, (int)ShaderUniformDataType.Vec4, Math.Max(1, group.Materials.Count) * 2);
        }
        BindTexture(texture.Id);
        if (indexCount >= 0 && parts.Count == 1) DrawFirst(parts[0], indexCount);
        else Draw(parts);
    }

    /// <summary>
    /// A mesh placed by a world matrix (row-vector) with a material's colour and surface; flat
    /// meshes (each triangle's corners carry its face normal) are lit per vertex.
    /// </summary>
    public void DrawMesh(List<RlMesh> parts, in Matrix4x4 world, Engine.Color color, bool unlit, float emission, Texture2D texture, bool flat = false)
    {
        bool untextured = texture.Id == _white;
        var p = flat ? (untextured ? _movingFlatUntextured : _movingFlat) : (untextured ? _movingUntextured : _moving);
        Use(p);
        SetModel(p, world);
        SetMaterial(p, color, unlit, emission);
        BindTexture(texture.Id);
        Draw(parts);
    }

    /// <summary>The first triangles of a mesh already in world space (the moving blob shadows).</summary>
    public void DrawMesh(RlMesh mesh, int triangles, Engine.Color color, bool unlit, Texture2D texture)
    {
        Use(_moving);
        SetModel(_moving, Matrix4x4.Identity);
        SetMaterial(_moving, color, unlit, 0f);
        BindTexture(texture.Id);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, triangles * 3, null);
        _stats.DrawCalls++;
        _stats.Triangles += triangles;
    }

    private void Use(Program p)
    {
        if (_bound == p) return;
        _bound = p;
        Rlgl.EnableShader(p.Shader.Id);
        // Uniforms live in the program, so each program is set up once per pass.
        if (p.Ready) return;
        p.Ready = true;
        int unit = 0;
        if (p.Texture0 >= 0) Rlgl.SetUniform(p.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        var l = _lighting;
        var sun = l.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        Vec3(p.SunDirection, sun);
        Vec3(p.SunColor, new Vector3(l.SunColor.R, l.SunColor.G, l.SunColor.B));
        Vec3(p.Ambient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B));
        Vec3(p.FogColor, new Vector3(l.FogColor.R, l.FogColor.G, l.FogColor.B));
        var range = l.FogEnd > l.FogStart && l.FogEnd > 0 ? new Vector2(l.FogStart, l.FogEnd) : new Vector2(1e9f, 2e9f);
        if (p.FogRange >= 0) Rlgl.SetUniform(p.FogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(p.ViewPosition, _eye);
        // raylib's uniform matrices are the transposes of System.Numerics' row-vector ones.
        if (p.World) Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(_viewProjection));
    }

    private void Draw(List<RlMesh> parts)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!Rlgl.EnableVertexArray(p.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, p.TriangleCount * 3, null);
            _stats.DrawCalls++;
            _stats.Triangles += p.TriangleCount;
        }
    }

    private void DrawFirst(RlMesh part, int indexCount)
    {
        if (indexCount <= 0 || !Rlgl.EnableVertexArray(part.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        _stats.DrawCalls++;
        _stats.Triangles += indexCount / 3;
    }

    private void SetModel(Program p, in Matrix4x4 world)
    {
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(world));
        // Normals go through the inverse transpose; transposed once more for raylib, that is the inverse.
        Rlgl.SetUniformMatrix(p.Normal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity);
    }

    private static void SetMaterial(Program p, Engine.Color color, bool unlit, float emission)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        Rlgl.SetUniform(p.ColDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        var s = new Vector2(unlit ? 1f : 0f, Math.Max(0f, emission));
        Rlgl.SetUniform(p.Surface, &s, (int)ShaderUniformDataType.Vec2, 1);
    }

    private void BindTexture(uint id)
    {
        if (id == _texture) return;
        _texture = id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        foreach (var p in _all) Raylib.UnloadShader(p.Shader);
    }
}

using Coachline.Engine;
using Material = Coachline.Engine.Material;
using Texture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Materials that share a texture and a blend mode, merged into the same static batches. Each
/// keeps a palette slot; merged vertices carry the slot, and the shader reads the material's
/// current colour, unlit flag and emission from the palette, so editing a shared material shows
/// on every object that uses it. Main thread.
/// </summary>
internal sealed class MaterialGroup
{
    /// <summary>Materials per group; the palette uses two vec4 uniforms per slot.</summary>
    public const int Slots = 64;

    private readonly float[] _palette = new float[Slots * 8];

    public MaterialGroup(Texture? texture, bool transparent)
    {
        Texture = texture;
        Transparent = transparent;
    }

    public Texture? Texture { get; }
    public bool Transparent { get; }
    public List<Material> Materials { get; } = new(4);

    public bool IsFull => Materials.Count >= Slots;

    /// <summary>The palette as uploaded: per slot, colour (rgba) then unlit, emission, window glow, 0.</summary>
    public float[] Palette => _palette;

    /// <summary>Whether any member lights its windows now (as of the last refresh).</summary>
    public bool Glows { get; private set; }

    public int Add(Material m)
    {
        Materials.Add(m);
        return Materials.Count - 1;
    }

    /// <summary>True when a member's texture or blend mode changed since the merge.</summary>
    public bool Stale()
    {
        for (int i = 0; i < Materials.Count; i++)
        {
            var m = Materials[i];
            if (m.MainTexture != Texture || m.Transparent != Transparent) return true;
        }
        return false;
    }

    /// <summary>Copies the members' current colours and surface flags into the palette (once a frame).</summary>
    public void Refresh()
    {
        bool glows = false;
        for (int i = 0; i < Materials.Count; i++)
        {
            var m = Materials[i];
            var c = m.MainColor;
            int o = i * 8;
            _palette[o] = c.R; _palette[o + 1] = c.G; _palette[o + 2] = c.B; _palette[o + 3] = c.A;
            _palette[o + 4] = m.Unlit ? 1f : 0f;
            _palette[o + 5] = Math.Max(0f, m.Emission);
            _palette[o + 6] = Math.Clamp(m.WindowGlow, 0f, 1f);
            glows |= _palette[o + 6] > 0f;
        }
        Glows = glows;
    }
}

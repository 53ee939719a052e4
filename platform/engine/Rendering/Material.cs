namespace Coachline.Engine;

/// <summary>
/// Surface of a mesh: main colour and main texture. Materials are shared: changing one shows on
/// every object that uses it. Main thread.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name;
        MainColor = color;
        MainTexture = texture;
    }

    public string Name { get; }
    public Color MainColor { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>Not lit by the sun (signs, lamps, sky-facing markings).</summary>
    public bool Unlit { get; set; }
    /// <summary>Glass and the like: drawn after solid surfaces, blended.</summary>
    public bool Transparent { get; set; }
    public float Emission { get; set; }
    /// <summary>
    /// 0..1: lights the texture's see-through parts (alpha below 1) warm, as windows at night, in a
    /// pattern that leaves some dark. Drawn for merged static meshes only.
    /// </summary>
    public float WindowGlow { get; set; }
    public override string ToString() => Name;
}

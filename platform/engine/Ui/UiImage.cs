namespace Coachline.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured, optionally textured rectangle; fill amount 0..1 cuts it horizontally, vertically or radially.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    private float _fill = 1f;
    /// <summary>0..1 (values outside are clamped when drawn).</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : value; }
    /// <summary>Whether the pointer hits it (blocks what lies beneath).</summary>
    public bool CatchesPointer { get; set; } = true;
    /// <summary>Rounded corners in reference pixels.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}

namespace Coachline.Desktop.Rendering;

/// <summary>Draw calls issued this frame: every mesh draw, rectangle, image and text line counts as one.</summary>
internal sealed class DrawStats
{
    public int DrawCalls;
    public int Triangles;

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
    }
}

using Raylib_cs;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// A program for rlgl's 2D batch that paints vertex colours only: raylib's own program reads its
/// 1×1 white texture at every pixel, which software GL pays for in full. Used for untextured
/// shapes that cover much of the window (the sky). Main thread with a GL context.
/// </summary>
internal sealed class FlatColourShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;

    public FlatColourShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>False when the program did not compile; raylib's own is used then.</summary>
    public bool Valid => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Starts drawing untextured batch shapes with this program (the batch is flushed).</summary>
    public void Begin()
    {
        if (Valid) Raylib.BeginShaderMode(_shader);
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Back to raylib's program (the batch is flushed).</summary>
    public void End()
    {
        if (Valid) Raylib.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}

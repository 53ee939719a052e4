namespace Coachline.App.Tests.Cli;

[Collection(WholeGameCollection.Name)]
public class GraphicsOptionsTests
{
    // The window and the frame bench both take these from the save, so a bench run with a save
    // that has shadows off measures the frame without them.
    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 75)]
    public void The_saved_graphics_options_reach_the_display_settings_the_renderer_reads(bool shadows, int scale)
    {
        using var runtime = new Runtime(PreferenceStore.CreateInMemory());
        var options = new GameOptions(runtime.Prefs) { Shadows = shadows, RenderScale = scale };
        runtime.App.Display.Shadows = !shadows;
        GameLauncher.ApplyGraphics(runtime, options);
        Assert.Equal(shadows, runtime.App.Display.Shadows);
        Assert.Equal(scale, runtime.App.Display.RenderScale);
    }
}

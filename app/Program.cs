using Coachline.App.Scripting;
using Coachline.Engine;
using Coachline.Game.Art;

namespace Coachline.App;

/// <summary>Entry point: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        if (cl.WriteIconPath != null) return WriteIcon(cl.WriteIconPath) ? 0 : 1;
        try
        {
            return new GameLauncher(cl, Console.Out).Run();
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
    }

    // A .ico path gets the sizes Windows shows in its shell; anything else a PNG for launchers.
    private static bool WriteIcon(string path)
    {
        if (!path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase))
            return Coachline.Desktop.Capture.TextureImage.SavePng(GameIcon.Draw(GameLauncher.IconSize), path);
        var sizes = new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(GameIcon.Draw).ToList();
        return Coachline.Desktop.Capture.TextureImage.SaveIco(sizes, path);
    }
}

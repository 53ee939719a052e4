namespace Coachline.Game.State;

/// <summary>The names of the game's two scenes, as the scene loader and the command line know them.</summary>
public static class SceneNames
{
    /// <summary>The menu and garage, where the game opens.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>The driving scene: the world, the coaches and the job board.</summary>
    public const string GamePlay = "GamePlay";
}

using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>The game's two scenes, "MainMenu" and "GamePlay", registered for the runtime to load. Main thread, at start-up.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        MainMenuScene.Register(registry);
        GamePlayScene.Register(registry);
    }
}

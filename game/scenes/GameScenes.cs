using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.Scenes.Menu;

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

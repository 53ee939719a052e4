using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Game.World;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving scene's canvas: the HUD and the job-board, door, pause, failure, completion and
/// loading panels, each made by its own builder, with their buttons bound to the scene
/// controller (after the click sound) and each panel's entrance keyed on the UI animator's flags.
/// Scene building only; holds what the scene's wiring needs.
/// </summary>
public sealed record GameplayHud(
    SceneObject Canvas,
    FlagAnimator CanvasAnimator,
    DrivingHudPanel Hud,
    JobBoardPanel JobBoard,
    DoorPanel Doors,
    PausePanel Pause,
    FailurePanel Failure,
    CompletionPanel Completion,
    SceneObject LoadingPannel)
{
    public static GameplayHud Build(Scene s, CanavasMannager controller, MyGamePlayMusicMannager sounds, ChaseCamera chase, WorldLayout layout,
        float musicVolume, int scheme)
    {
        var canvas = UiKit.Canvas(s, nameof(CanavasMannager.MyCanavasAnimator));
        var animator = canvas.Attach<FlagAnimator>();

        // Every button clicks before it acts.
        Action Click(Action a) => () => { sounds.OnClickSoundBtnFunction(); a(); };

        var hud = DrivingHudPanel.Build(canvas, controller, chase, layout, Click);
        var board = JobBoardPanel.Build(canvas, controller, Click);
        var doors = DoorPanel.Build(canvas, controller, Click);
        var pause = PausePanel.Build(canvas, controller, Click, musicVolume, scheme);
        var failure = FailurePanel.Build(canvas, controller, Click);
        var completion = CompletionPanel.Build(canvas, controller, Click);
        var loading = LoadingPanel(canvas);

        var entrances = new AnimationController();
        hud.Animate(entrances);
        HudParts.DialogEntrance(entrances, AnimatorFlags.PausePannel, pause.Root);
        HudParts.DialogEntrance(entrances, AnimatorFlags.GameOverPannel, failure.Root);
        HudParts.DialogEntrance(entrances, AnimatorFlags.CompletePannel, completion.Root);
        board.Animate(entrances);
        animator.Controller = entrances;
        return new GameplayHud(canvas, animator, hud, board, doors, pause, failure, completion, loading);
    }

    private static SceneObject LoadingPanel(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, nameof(CanavasMannager.LoadingPannel), UiPlace.Fill(), new Color(0.03f, 0.04f, 0.07f, 1f), corner: 0, outline: false);
        UiKit.Text(panel, "LoadingText", "Loading...", UiPlace.Centre(600, 80), UiTheme.HeadingSize, bold: true);
        panel.IsActive = false;
        return panel;
    }
}

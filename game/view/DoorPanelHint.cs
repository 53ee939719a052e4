using Coachline.Engine;

namespace Coachline.Game.View;

/// <summary>
/// The line on the door panel that says what is happening at the doors, read from which door
/// button is on show (and, between buttons, which one was last). Frame step.
/// </summary>
public sealed class DoorPanelHint : Behaviour
{
    public SceneObject StartOpen, StartClose, EndOpen, EndClose;
    public UiText Hint;

    public const string OpenToBoard = "Open the doors to let the passengers board";
    public const string Boarding = "Passengers are boarding...";
    public const string CloseToLeave = "Everyone is seated. Close the doors to set off";
    public const string Closing = "Doors closing...";
    public const string OpenToAlight = "Open the doors to let the passengers off";
    public const string Alighting = "Passengers are getting off...";
    public const string CloseToFinish = "Everyone is off. Close the doors";

    private SceneObject _last;

    public override void OnFrame()
    {
        if (Hint == null) return;
        string text;
        if (Shown(StartOpen)) { text = OpenToBoard; _last = StartOpen; }
        else if (Shown(StartClose)) { text = CloseToLeave; _last = StartClose; }
        else if (Shown(EndOpen)) { text = OpenToAlight; _last = EndOpen; }
        else if (Shown(EndClose)) { text = CloseToFinish; _last = EndClose; }
        else if (_last == StartOpen) text = Boarding;
        else if (_last == StartClose) text = Closing;
        else if (_last == EndOpen) text = Alighting;
        else text = "";
        if (!ReferenceEquals(Hint.Text, text)) Hint.Text = text;
    }

    private static bool Shown(SceneObject o) => o != null && o.IsActiveInTree;
}

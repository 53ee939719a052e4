namespace Coachline.Game.Ui;

/// <summary>The point of the parent an element is placed from; it is also the element's own pivot.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

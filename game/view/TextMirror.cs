using Coachline.Engine;

namespace Coachline.Game.View;

/// <summary>Shows another text's content (a second place for the same line, such as the job's total on the completion card). Frame step.</summary>
public sealed class TextMirror : Behaviour
{
    public UiText Source;
    public UiText Target;

    public override void OnFrame()
    {
        if (Source != null && Target != null && !ReferenceEquals(Target.Text, Source.Text)) Target.Text = Source.Text;
    }
}

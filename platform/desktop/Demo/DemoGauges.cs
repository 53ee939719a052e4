using Coachline.Engine;

namespace Coachline.Desktop.Demo;

/// <summary>Swings a bar's and a dial's fill amounts so both fill methods can be seen moving.</summary>
public sealed class DemoGauges : Behaviour
{
    public UiImage Bar { get; set; }
    public UiImage Dial { get; set; }

    public override void OnFrame()
    {
        float t = (float)GameTime.Time;
        if (Bar != null) Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.7f);
        if (Dial != null) Dial.FillAmount = t * 0.1f % 1f;
    }
}

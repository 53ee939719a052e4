using Coachline.Engine;
using Coachline.Game.Traffic;

namespace Coachline.Game.View;

/// <summary>
/// The traffic button of the pause and settings panels: shows the density in force and steps it
/// on (off, light, normal, heavy) at each press, keeping the choice and, in the driving scene,
/// changing the roads at once. Main thread.
/// </summary>
public sealed class TrafficDensityChooser : Behaviour
{
    public UiText Label;

    public override void OnStart() => Show(Current());

    /// <summary>The button's action.</summary>
    public void Next()
    {
        var d = TrafficSettings.After(Current());
        var runtime = Runtime.Current;
        TrafficSettings.Choose(runtime?.Prefs, d);
        // A density from the command line holds for the run only; the player's press takes over.
        if (runtime != null) runtime.App.Settings.TrafficFromCommandLine = false;
        var traffic = TrafficSystem.Of(Object.Scene);
        if (traffic != null) traffic.Density = d;
        Show(d);
    }

    private static TrafficDensity Current()
    {
        var runtime = Runtime.Current;
        return TrafficSettings.Current(runtime?.App.Settings, runtime?.Prefs);
    }

    private void Show(TrafficDensity d)
    {
        if (Label == null) return;
        string name = TrafficSettings.Name(d);
        Label.Text = char.ToUpperInvariant(name[0]) + name[1..];
    }
}

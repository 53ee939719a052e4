using Coachline.Engine;
using Coachline.Vehicle;

namespace Coachline.Game.State;

/// <summary>
/// The sound, music and steering-scheme settings that both scene controllers offer under the same
/// names; each controller forwards to these so the two behave the same.
/// </summary>
public static class ControlSettings
{
    /// <summary>Scheme 0 marks the buttons button, 1 the tilt button, 2 the steering-wheel button; other values do nothing.</summary>
    public static void ChangeController(int s, SceneObject uiBtn, SceneObject tiltBtn, SceneObject steeringBtn)
    {
        if (s is < 0 or > 2) return;
        SetInteractable(uiBtn, s != 0);
        SetInteractable(tiltBtn, s != 1);
        SetInteractable(steeringBtn, s != 2);
        Prefs.SetInt(PrefKeys.ContollerInter, s);
        MobileControls.Of(Runtime.Current).SetScheme(s);
    }

    /// <summary>
    /// Puts the stored steering choice in force when a scene is built, so a new start drives with
    /// the scheme the player picked last time; an unknown stored value leaves the scheme as it is.
    /// Returns the scheme in force.
    /// </summary>
    public static int ApplyStored(Runtime runtime)
    {
        var controls = MobileControls.Of(runtime);
        controls.SetScheme(runtime.Prefs.GetInt(PrefKeys.ContollerInter));
        return controls.Scheme;
    }

    public static void SoundSlider(UiSlider soundSlider)
    {
        if (soundSlider != null) AudioVolume.Listener = soundSlider.Value;
    }

    public static void MusicSlider(UiSlider musicSlider, SoundSource music)
    {
        if (musicSlider != null && music != null) music.Volume = musicSlider.Value;
    }

    private static void SetInteractable(SceneObject o, bool v)
    {
        var b = o?.Get<UiButton>();
        if (b != null) b.Interactable = v;
    }
}

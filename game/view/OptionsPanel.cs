using Coachline.Engine;
using Coachline.Game.State;
using Coachline.Game.Ui;
using Coachline.Game.World.Sky;

namespace Coachline.Game.View;

/// <summary>
/// The options of our own, on a dialog both scenes open from their settings: display, graphics,
/// units, time of day and weather, and a key for every driving action. Each button steps its
/// option on and stores it at once; a key button waits for the next key pressed (Escape
/// cancels). Frame step, main thread.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    public const string ObjectName = "OptionsPannel";

    private readonly Dictionary<string, UiText> _labels = new(StringComparer.Ordinal);
    private DriveAction? _capturing;
    private UiText _keyNote;

    /// <summary>Object name of the line under the keys that says why a key pressed cannot be bound.</summary>
    public const string KeyNoteName = "KeyNoteText";

    /// <summary>The line shown under the keys ("" when none).</summary>
    public string KeyNote => _keyNote?.Text ?? "";

    /// <summary>Called after any option changed (the scene re-reads what it uses).</summary>
    public Action<GameOptions> Changed = _ => { };

    private GameOptions Options => new(Object.Scene.Runtime.Prefs);

    /// <summary>Builds the hidden dialog under a canvas; `Open` shows it.</summary>
    public static OptionsPanel Build(SceneObject canvas)
    {
        var card = UiKit.Dialog(canvas, ObjectName, "Options", 1000, 680);
        // It opens over the pause and settings panels: an opaque card keeps their texts from showing through.
        var face = card.Get<UiImage>();
        if (face != null) face.Color = new Color(face.Color.R, face.Color.G, face.Color.B, 1f);
        var root = card.Transform.Parent.Object;
        var panel = root.Attach<OptionsPanel>();
        float x0 = 40, x1 = 520, w = 440, h = 44, y = 92, dy = 50;
        panel.Row(card, "WindowBtn", x0, y, w, h, o => o.Fullscreen = !o.Fullscreen);
        panel.Row(card, "VSyncBtn", x1, y, w, h, o => o.VSync = !o.VSync);
        y += dy;
        panel.Row(card, "DrawDistanceBtn", x0, y, w, h, o => o.DrawDistance = (o.DrawDistance + 1) % 3);
        panel.Row(card, "ShadowsBtn", x1, y, w, h, o => o.Shadows = !o.Shadows);
        y += dy;
        panel.Row(card, "AntiAliasingBtn", x0, y, w, h, o => o.AntiAliasing = !o.AntiAliasing);
        panel.Row(card, "QualityLowBtn", x1, y, 140, h, o => o.ApplyQuality(0), "Low");
        panel.Row(card, "QualityMediumBtn", x1 + 150, y, 140, h, o => o.ApplyQuality(1), "Medium");
        panel.Row(card, "QualityHighBtn", x1 + 300, y, 140, h, o => o.ApplyQuality(2), "High");
        y += dy;
        panel.Row(card, "UnitsBtn", x0, y, w, h, o => o.Mph = !o.Mph);
        panel.Row(card, "DayLengthBtn", x1, y, w, h, o => o.DayMinutes = Next(GameOptions.DayLengths, o.DayMinutes));
        y += dy;
        panel.Row(card, "TimeOfDayBtn", x0, y, w, h, o => o.FixedMinute = NextTime(o.FixedMinute));
        panel.Row(card, "WeatherBtn", x1, y, w, h, o => o.FixedWeather = o.FixedWeather is { } k ? (k == WeatherKind.Fog ? null : k + 1) : WeatherKind.Clear);
        y += dy + 8;
        var actions = Enum.GetValues<DriveAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float kx = x0 + (i % 3) * 310, ky = y + (i / 3) * dy;
            panel.Row(card, "KeyBtn" + a, kx, ky, 300, h, _ => { panel._capturing = a; panel.Note(""); });
        }
        int keyRows = (actions.Length + 2) / 3;
        float by = y + keyRows * dy + 6;
        panel.Row(card, "ResetKeysBtn", x0, by, 300, h, o => { o.ResetKeys(); panel.Note(""); }, "Reset keys");
        panel._keyNote = UiKit.Text(card, KeyNoteName, "", UiPlace.At(UiAnchor.TopLeft, x0 + 310, by - 4, 300, h + 8), UiTheme.SmallSize, UiTheme.Accent, TextAlign.Left, wrap: true);
        panel.Row(card, "RenderScaleBtn", x0 + 620, by, 300, h, o => o.RenderScale = Next(GameOptions.RenderScales, o.RenderScale));
        UiKit.Button(card, "CloseOptionsBtn", "Close", () => panel.Object.IsActive = false, UiPlace.At(UiAnchor.Bottom, 0, 18, 240, 52), ButtonStyle.Primary);
        root.IsActive = false;
        return panel;
    }

    // The window follows at once; the scene re-reads the rest.
    private void Apply(GameOptions o)
    {
        var d = Object.Scene.Runtime.App.Display;
        d.Fullscreen = o.Fullscreen;
        d.VSync = o.VSync;
        d.Shadows = o.Shadows;
        d.RenderScale = o.RenderScale;
        Changed(o);
    }

    public void Open()
    {
        _capturing = null;
        Note("");
        Object.IsActive = true;
        Refresh();
    }

    private void Row(SceneObject card, string name, float x, float y, float w, float h, Action<GameOptions> change, string fixedLabel = null)
    {
        var button = UiKit.Button(card, name, fixedLabel ?? "", () =>
        {
            var o = Options;
            change(o);
            Apply(o);
            Refresh();
        }, UiPlace.At(UiAnchor.TopLeft, x, y, w, h), fontSize: 20);
        if (fixedLabel == null) _labels[name] = button.FindChild("Label").Get<UiText>();
    }

    public override void OnFrame()
    {
        if (_capturing is not { } action) return;
        if (Input.WentDown(Key.Escape)) { _capturing = null; Note(""); Refresh(); return; }
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None || !Input.WentDown(k)) continue;
            if (!GameOptions.Bindable(k))
            {
                // Still waiting for a key: say why that one will not do.
                Note(WhyNotBindable(k));
                continue;
            }
            var o = Options;
            o.Bind(action, k);
            _capturing = null;
            Note("");
            Apply(o);
            Refresh();
            return;
        }
    }

    private void Note(string text)
    {
        if (_keyNote != null) _keyNote.Text = text;
    }

    /// <summary>The short line the dialog shows when a key that cannot be bound is pressed.</summary>
    public static string WhyNotBindable(Key k) => k switch
    {
        Key.Z or Key.X => "Z and X zoom the camera: pick another key",
        Key.PageUp or Key.PageDown => "Page Up and Page Down raise the camera: pick another key",
        Key.Up or Key.Down or Key.Left or Key.Right => "The arrow keys always drive: pick another key",
        Key.Backspace => "Backspace is kept for the game: pick another key",
        _ => $"{k} is kept for the game: pick another key",
    };

    /// <summary>Writes every button's label from the stored options (when shown and after a change).</summary>
    public void Refresh()
    {
        var o = Options;
        Set("WindowBtn", "Window: " + (o.Fullscreen ? "Fullscreen" : "Windowed"));
        Set("VSyncBtn", "VSync: " + (o.VSync ? "On" : "Off"));
        Set("DrawDistanceBtn", "Draw distance: " + (o.DrawDistance switch { GameOptions.Near => "Near", GameOptions.Medium => "Medium", _ => "Far" }));
        Set("ShadowsBtn", "Shadows: " + (o.Shadows ? "On" : "Off"));
        Set("AntiAliasingBtn", "Anti-aliasing: " + (o.AntiAliasing ? "On (next start)" : "Off"));
        Set("RenderScaleBtn", $"Render scale: {o.RenderScale} %");
        Set("UnitsBtn", "Speed: " + (o.Mph ? "mph" : "km/h"));
        Set("DayLengthBtn", $"Day lasts: {o.DayMinutes} min");
        Set("TimeOfDayBtn", "Time of day: " + (o.FixedMinute is { } m ? ClockTime.Format(m) : "Auto"));
        Set("WeatherBtn", "Weather: " + (o.FixedWeather is { } k ? WeatherNames.Shown(k) : "Auto"));
        foreach (var a in Enum.GetValues<DriveAction>())
            Set("KeyBtn" + a, $"{Shown(a)}: " + (_capturing == a ? "press a key" : o.KeyFor(a) == Key.None ? "none" : o.KeyFor(a).ToString()));
    }

    private void Set(string name, string text)
    {
        if (_labels.TryGetValue(name, out var t)) t.Text = text;
    }

    private static string Shown(DriveAction a) => a switch
    {
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.WalkAround => "Step out / in",
        _ => a.ToString(),
    };

    private static int Next(int[] values, int current) => values[(Array.IndexOf(values, current) + 1) % values.Length];

    private static int? NextTime(int? current)
    {
        var times = GameOptions.FixedTimes;
        if (current is not { } m) return times[0];
        int i = Array.IndexOf(times, m);
        return i < 0 || i == times.Length - 1 ? null : times[i + 1];
    }
}

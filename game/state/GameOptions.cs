using Coachline.Engine;
using Coachline.Game.World.Sky;

namespace Coachline.Game.State;

/// <summary>
/// The player's options of our own (window, graphics, units, keys, time of day and weather),
/// kept in the preference store under keys that start with "Options.". A stored value that is
/// out of range is replaced by its default with one log line. Main thread.
/// </summary>
public sealed class GameOptions
{
    public const string Prefix = "Options.";
    public const string DayMinutesKey = Prefix + "DayMinutes";
    public const string TimeKey = Prefix + "Time";
    public const string WeatherKey = Prefix + "Weather";
    public const string UnitsKey = Prefix + "Units";
    public const string DrawDistanceKey = Prefix + "DrawDistance";
    public const string ShadowsKey = Prefix + "Shadows";
    public const string AntiAliasingKey = Prefix + "AntiAliasing";
    public const string RenderScaleKey = Prefix + "RenderScale";
    public const string VSyncKey = Prefix + "VSync";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string WindowWidthKey = Prefix + "WindowWidth";
    public const string WindowHeightKey = Prefix + "WindowHeight";
    public const string WindowXKey = Prefix + "WindowX";
    public const string WindowYKey = Prefix + "WindowY";
    public const string KeyPrefix = Prefix + "Key.";

    /// <summary>Lengths of a game day the options offer, in real minutes.</summary>
    public static readonly int[] DayLengths = { 12, 24, 48, 96 };

    /// <summary>Times of day the options can hold, minutes after midnight.</summary>
    public static readonly int[] FixedTimes = { 6 * 60, 9 * 60, 12 * 60, 15 * 60, 18 * 60, 21 * 60, 0 };

    /// <summary>Fog and drawing reach for near, medium and far draw distance.</summary>
    public static readonly float[] DrawDistanceScales = { 0.5f, 0.75f, 1f };

    public const int Near = 0, Medium = 1, Far = 2;

    /// <summary>Sizes the 3D view can be drawn at, in percent of the window (the UI stays sharp).</summary>
    public static readonly int[] RenderScales = { 50, 75, 100 };

    private readonly PreferenceStore _store;

    public GameOptions(PreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Real minutes per game day: 12, 24 (default), 48 or 96.</summary>
    public int DayMinutes
    {
        get => Read(DayMinutesKey, 24, v => Array.IndexOf(DayLengths, v) >= 0);
        set { if (Array.IndexOf(DayLengths, value) >= 0) _store.SetInt(DayMinutesKey, value); }
    }

    /// <summary>The time of day the player holds (minutes after midnight), or null for a running clock.</summary>
    public int? FixedMinute
    {
        // Stored as minute + 1, so 0 (and a missing key) is the running clock.
        get { int v = Read(TimeKey, 0, v => v is >= 0 and <= ClockTime.MinutesPerDay); return v == 0 ? null : v - 1; }
        set => _store.SetInt(TimeKey, value is { } m ? (int)ClockTime.Wrap(m) + 1 : 0);
    }

    /// <summary>The weather the player holds, or null for weather that changes.</summary>
    public WeatherKind? FixedWeather
    {
        get { int v = Read(WeatherKey, 0, v => v is >= 0 and <= 4); return v == 0 ? null : (WeatherKind)(v - 1); }
        set => _store.SetInt(WeatherKey, value is { } k ? (int)k + 1 : 0);
    }

    /// <summary>Speeds in miles per hour instead of kilometres per hour.</summary>
    public bool Mph { get => Flag(UnitsKey, false); set => _store.SetInt(UnitsKey, value ? 1 : 0); }

    /// <summary><see cref="Near"/>, <see cref="Medium"/> or <see cref="Far"/> (default).</summary>
    public int DrawDistance
    {
        get => Read(DrawDistanceKey, Far, v => v is >= Near and <= Far);
        set { if (value is >= Near and <= Far) _store.SetInt(DrawDistanceKey, value); }
    }

    public float DrawDistanceScale => DrawDistanceScales[DrawDistance];

    public bool Shadows { get => Flag(ShadowsKey, true); set => _store.SetInt(ShadowsKey, value ? 1 : 0); }

    /// <summary>Multisampled edges; takes effect when the window next opens.</summary>
    public bool AntiAliasing { get => Flag(AntiAliasingKey, false); set => _store.SetInt(AntiAliasingKey, value ? 1 : 0); }

    /// <summary>
    /// Percent of the window's resolution the 3D view is drawn at and then stretched to fill it:
    /// 50, 75 or 100 (default). Lower is faster on slow machines.
    /// </summary>
    public int RenderScale
    {
        get => Read(RenderScaleKey, 100, v => Array.IndexOf(RenderScales, v) >= 0);
        set { if (Array.IndexOf(RenderScales, value) >= 0) _store.SetInt(RenderScaleKey, value); }
    }

    public bool VSync { get => Flag(VSyncKey, true); set => _store.SetInt(VSyncKey, value ? 1 : 0); }

    public bool Fullscreen { get => Flag(FullscreenKey, false); set => _store.SetInt(FullscreenKey, value ? 1 : 0); }

    /// <summary>The low preset for slow machines: near drawing, no shadows, no anti-aliasing.</summary>
    public void ApplyQuality(int level)
    {
        level = Math.Clamp(level, 0, 2);
        DrawDistance = level;
        Shadows = level > 0;
        if (level == 0) AntiAliasing = false;
    }

    /// <summary>The window's last size in pixels, or null when never stored (or unusable).</summary>
    public (int Width, int Height)? WindowSize
    {
        get
        {
            if (!_store.HasKey(WindowWidthKey) || !_store.HasKey(WindowHeightKey)) return null;
            int w = Read(WindowWidthKey, 1280, v => v is >= 320 and <= 16384), h = Read(WindowHeightKey, 720, v => v is >= 180 and <= 16384);
            return (w, h);
        }
    }

    /// <summary>The window's last top-left corner on the desktop, or null when never stored.</summary>
    public (int X, int Y)? WindowPosition
    {
        get
        {
            if (!_store.HasKey(WindowXKey) || !_store.HasKey(WindowYKey)) return null;
            int x = Read(WindowXKey, 0, v => v is > -32768 and < 32768), y = Read(WindowYKey, 0, v => v is > -32768 and < 32768);
            return (x, y);
        }
    }

    public void StoreWindow(int x, int y, int width, int height)
    {
        if (width < 320 || height < 180) return;
        _store.SetInt(WindowXKey, x);
        _store.SetInt(WindowYKey, y);
        _store.SetInt(WindowWidthKey, width);
        _store.SetInt(WindowHeightKey, height);
    }

    /// <summary>The key bound to a driving action.</summary>
    public Key KeyFor(DriveAction action) =>
        (Key)Read(KeyPrefix + action, (int)DefaultKey(action), v => Bindable((Key)v));

    /// <summary>Binds a key; a key already bound to another action moves over, leaving that one its default or none.</summary>
    public void Bind(DriveAction action, Key key)
    {
        if (!Bindable(key)) return;
        foreach (var other in Enum.GetValues<DriveAction>())
        {
            if (other == action || KeyFor(other) != key) continue;
            var fallback = DefaultKey(other);
            _store.SetInt(KeyPrefix + other, (int)(fallback != key ? fallback : Key.None));
        }
        _store.SetInt(KeyPrefix + action, (int)key);
    }

    /// <summary>Every action back to its default key.</summary>
    public void ResetKeys()
    {
        foreach (var a in Enum.GetValues<DriveAction>()) _store.SetInt(KeyPrefix + a, (int)DefaultKey(a));
    }

    public static Key DefaultKey(DriveAction action) => action switch
    {
        DriveAction.Accelerate => Key.W,
        DriveAction.Brake => Key.S,
        DriveAction.SteerLeft => Key.A,
        DriveAction.SteerRight => Key.D,
        DriveAction.Handbrake => Key.Space,
        DriveAction.Horn => Key.H,
        DriveAction.Camera => Key.C,
        DriveAction.Headlights => Key.L,
        DriveAction.Pause => Key.P,
        DriveAction.WalkAround => Key.E,
        _ => Key.None,
    };

    /// <summary>
    /// Keys a player may bind: letters but Z and X, digits, Space, Enter, Tab, Shift and Control.
    /// The arrows, Escape, the function keys, the page keys, Z and X keep their fixed jobs. None
    /// (unbound) is allowed too.
    /// </summary>
    public static bool Bindable(Key k) => k switch
    {
        Key.None => true,
        Key.Up or Key.Down or Key.Left or Key.Right or Key.Escape or Key.Backspace => false,
        Key.F1 or Key.F2 or Key.F3 or Key.F4 or Key.F5 or Key.F11 or Key.F12 or Key.PageUp or Key.PageDown => false,
        // Z and X zoom the driving camera, Page Up and Page Down raise and lower it.
        Key.Z or Key.X => false,
        _ => Enum.IsDefined(k),
    };

    /// <summary>The vehicle package's key set for the current bindings.</summary>
    public Vehicle.DriveKeys DriveKeys() => new()
    {
        Accelerate = KeyFor(DriveAction.Accelerate),
        Brake = KeyFor(DriveAction.Brake),
        SteerLeft = KeyFor(DriveAction.SteerLeft),
        SteerRight = KeyFor(DriveAction.SteerRight),
        Handbrake = KeyFor(DriveAction.Handbrake),
    };

    private bool Flag(string key, bool fallback) => Read(key, fallback ? 1 : 0, v => v is 0 or 1) == 1;

    private int Read(string key, int fallback, Func<int, bool> valid)
    {
        if (!_store.HasKey(key)) return fallback;
        int v = _store.GetInt(key);
        if (valid(v)) return v;
        Log.Line($"Options: stored {key} = {v} is not valid; using {fallback}");
        _store.SetInt(key, fallback);
        return fallback;
    }
}

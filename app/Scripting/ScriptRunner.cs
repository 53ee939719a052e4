using System.Collections;
using System.Globalization;
using Coachline.Engine;

namespace Coachline.App.Scripting;

/// <summary>
/// Runs a parsed scenario script against a runtime, one step per frame: call <see cref="Tick"/>
/// after every frame until it returns false, then <see cref="Conclude"/>. Each command prints one
/// line (`list` adds one per object); failed expectations print a FAIL line and the script goes
/// on; the end of the script prints one last line, also when the game quit or stopped first.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Runtime _rt;
    private readonly List<ScriptCommand> _commands;
    private readonly TextWriter _out;
    private readonly IEnumerator _steps;
    private readonly List<Key> _held = new();
    private int _logMark;
    private int _done;
    private ScriptCommand _current;
    private bool _concluded;

    public ScriptRunner(Runtime runtime, List<ScriptCommand> commands, TextWriter output, IDrivingTools driving = null, Action<string> screenshot = null)
    {
        _rt = runtime;
        _commands = commands;
        _out = output;
        Driving = driving;
        Screenshot = screenshot;
        _logMark = Log.Count;
        _steps = Run();
    }

    public IDrivingTools Driving { get; set; }
    /// <summary>Saves a screenshot to a path at the end of the next drawn frame; null when headless.</summary>
    public Action<string> Screenshot { get; set; }
    public int Failures { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Advances the script by one frame's worth of work; false once it has ended.</summary>
    public bool Tick()
    {
        if (Finished) return false;
        if (!_steps.MoveNext()) Finished = true;
        if (Finished) Conclude();
        return !Finished;
    }

    /// <summary>
    /// Prints the script's last line, once, and lets go of the keys it still holds. The host calls
    /// it when its loop ends, so a script cut short by a quit or a frame limit says where it stopped.
    /// </summary>
    public void Conclude()
    {
        if (_concluded) return;
        _concluded = true;
        foreach (var k in _held) _rt.Input.Inject(k, false);
        _held.Clear();
        string failed = $"{Failures} failed";
        if (Finished) _out.WriteLine($"script end: {_done} command(s) run, {failed}");
        else
        {
            string why = _rt.QuitRequested ? "the game quit" : "the run stopped";
            // The line that was running when the loop ended has had its say; the rest never ran.
            int started = _done + (_current != null ? 1 : 0);
            string at = _current != null ? $" at line {_current.Line}" : "";
            _out.WriteLine($"script end: {why}{at}; {started} command(s) run, {failed}, {_commands.Count - started} not run");
        }
        _out.Flush();
    }

    private void Print(ScriptCommand c, string result) => _out.WriteLine($"> {c.Text} => {result}");

    private void Fail(ScriptCommand c, string reason)
    {
        Failures++;
        _out.WriteLine($"FAIL line {c.Line}: {c.Text} => {reason}");
    }

    private IEnumerator Run()
    {
        foreach (var c in _commands)
        {
            _current = c;
            var inner = Execute(c);
            while (inner.MoveNext()) yield return null;
            _done++;
        }
        _current = null;
    }

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private IEnumerator Execute(ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "scene":
            {
                if (!_rt.Scenes.Contains(a[0])) { Fail(c, $"no scene named {a[0]}"); yield break; }
                var before = _rt.Scene;
                _rt.LoadScene(a[0]);
                while (_rt.Scene == before) yield return null;
                Print(c, $"loaded {a[0]}");
                break;
            }
            case "wait":
            {
                double end = _rt.Clock.Time + Num(a[0]);
                while (_rt.Clock.Time < end - 1e-9) yield return null;
                Print(c, $"t={_rt.Clock.Time:0.00}");
                break;
            }
            case "frames":
            {
                int n = int.Parse(a[0], CultureInfo.InvariantCulture);
                for (int i = 0; i < n; i++) yield return null;
                Print(c, $"frame {_rt.Clock.FrameCount}");
                break;
            }
            case "until":
            {
                bool want = a[1] == "active";
                double limit = a.Length == 3 ? Num(a[2]) : 60;
                double start = _rt.Clock.Time;
                while (IsActive(a[0]) != want)
                {
                    if (_rt.Clock.Time - start > limit) { Fail(c, $"still {(want ? "inactive" : "active")} after {limit.ToString(CultureInfo.InvariantCulture)} s"); yield break; }
                    yield return null;
                }
                Print(c, $"{a[1]} after {(_rt.Clock.Time - start):0.00} s");
                break;
            }
            case "click":
            {
                SceneObject obj;
                UiButton button;
                string why;
                double since = _rt.Clock.UnscaledTime;
                while (true)
                {
                    obj = _rt.Find(a[0]);
                    button = obj?.Get<UiButton>();
                    why = obj == null ? Missing(a[0])
                        : button == null ? "object has no button"
                        : !button.Enabled ? "button is disabled"
                        : !button.Interactable ? "button is not interactable"
                        : Covered(obj, button, obj.Get<UiRect>()?.ComputeRect().Center);
                    // A panel still fading in: a player waits the moment it takes to appear.
                    if (why != NothingThere || _rt.Clock.UnscaledTime - since >= AppearSeconds) break;
                    yield return null;
                }
                if (why != null || button == null) { Fail(c, why ?? "object has no button"); yield break; }
                // Pressed through the button itself (in a window the real mouse owns the pointer),
                // once nothing covers it, so it gets what a pointer there would give it.
                button.Tap();
                // Printed before the frame runs: a press that quits the game ends the loop.
                Print(c, "clicked");
                yield return null;
                break;
            }
            case "slide":
            {
                var obj = _rt.Find(a[0]);
                var slider = obj?.Get<UiSlider>();
                float value = (float)Num(a[1]);
                var rect = obj?.Get<UiRect>()?.ComputeRect();
                string why = obj == null ? Missing(a[0])
                    : slider == null ? "object has no slider"
                    : !slider.Enabled || !slider.Interactable ? "slider is not interactable"
                    : Covered(obj, slider, rect is { } r ? new System.Numerics.Vector2(r.X + value * r.W, r.Center.Y) : null);
                if (why != null) { Fail(c, why); yield break; }
                // Where a pointer dragged to that point along the track would leave it.
                slider.Value = value;
                Print(c, $"value {slider.Value.ToString("0.###", CultureInfo.InvariantCulture)}");
                yield return null;
                break;
            }
            case "hold":
            {
                KeyNames.TryParse(a[0], out var key);
                double end = _rt.Clock.Time + Num(a[1]);
                _rt.Input.Inject(key, true);
                while (_rt.Clock.Time < end - 1e-9) yield return null;
                if (!_held.Contains(key)) _rt.Input.Inject(key, false);
                // One frame with the key up, so that the next hold of it is a new press.
                yield return null;
                Print(c, $"held {(Num(a[1])).ToString(CultureInfo.InvariantCulture)} s");
                break;
            }
            case "look":
            {
                // As the mouse moved that far in one frame: right and up are positive.
                _rt.Input.InjectMouse(new System.Numerics.Vector2((float)Num(a[0]), (float)Num(a[1])));
                yield return null;
                Print(c, "looked");
                break;
            }
            case "press":
            case "release":
            {
                KeyNames.TryParse(a[0], out var key);
                bool down = c.Verb == "press";
                _rt.Input.Inject(key, down);
                if (down && !_held.Contains(key)) _held.Add(key);
                if (!down) _held.Remove(key);
                // One frame so the game sees the change before the next line can undo it.
                yield return null;
                Print(c, _held.Count == 0 ? "no keys held" : "holding " + string.Join(", ", _held.Select(k => k.ToString().ToLowerInvariant())));
                break;
            }
            case "until-log":
            {
                double limit = a.Length == 2 ? Num(a[1]) : 60;
                double start = _rt.Clock.Time;
                while (true)
                {
                    var lines = Log.Since(_logMark);
                    int hit = lines.FindIndex(l => l.Contains(a[0], StringComparison.Ordinal));
                    if (hit >= 0)
                    {
                        _logMark += hit + 1;
                        Print(c, $"logged after {(_rt.Clock.Time - start):0.00} s");
                        break;
                    }
                    if (_rt.Clock.Time - start > limit) { Fail(c, $"not logged within {limit.ToString(CultureInfo.InvariantCulture)} s"); yield break; }
                    yield return null;
                }
                break;
            }
            case "list":
            {
                var found = ScriptObjects.List(_rt, Driving);
                Print(c, $"{found.Count} object(s)");
                foreach (var (name, kind) in found) _out.WriteLine($"  {name}  {kind}");
                break;
            }
            case "drive-to":
            {
                if (Driving == null) { Fail(c, "no autopilot in this scene"); yield break; }
                string absent = null;
                var wait = WaitForCoach(m => absent = m);
                while (wait.MoveNext()) yield return null;
                if (absent != null) { Fail(c, absent); yield break; }
                bool? ok = null;
                string msg = null;
                var drive = Driving.DriveTo(a[0], (s, m) => { ok = s; msg = m; });
                while (ok == null && drive.MoveNext()) yield return null;
                if (ok == true) Print(c, msg ?? "parked");
                else Fail(c, msg ?? "the autopilot gave up");
                break;
            }
            case "place-at":
            {
                if (Driving == null) { Fail(c, "no autopilot in this scene"); yield break; }
                string absent = null;
                var wait = WaitForCoach(m => absent = m);
                while (wait.MoveNext()) yield return null;
                if (absent != null) { Fail(c, absent); yield break; }
                if (Driving.PlaceAt(a[0], out var m)) Print(c, m ?? "placed");
                else Fail(c, m);
                yield return null;
                break;
            }
            case "setpref":
                _rt.Prefs.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture));
                Print(c, "ok");
                break;
            case "pref":
                Print(c, _rt.Prefs.GetInt(a[0]).ToString(CultureInfo.InvariantCulture));
                break;
            case "text":
            {
                var t = TextOf(a[0]);
                if (t == null) Fail(c, "no text on that object");
                else Print(c, t);
                break;
            }
            case "active":
                Print(c, IsActive(a[0]) ? "true" : "false");
                break;
            case "log":
            {
                var lines = Log.Since(_logMark);
                _logMark = Log.Count;
                Print(c, lines.Count == 0 ? "(none)" : string.Join(" | ", lines));
                break;
            }
            case "expect-pref":
            {
                int want = int.Parse(a[1], CultureInfo.InvariantCulture), got = _rt.Prefs.GetInt(a[0]);
                if (got == want) Print(c, "ok");
                else Fail(c, $"{a[0]} is {got}");
                break;
            }
            case "expect-text":
            {
                string want = string.Join(" ", a.Skip(1));
                var t = TextOf(a[0]);
                if (t == want) Print(c, "ok");
                else Fail(c, t == null ? "no text on that object" : $"text is \"{t}\"");
                break;
            }
            case "expect-active":
            {
                bool want = a[1] == "true", got = IsActive(a[0]);
                if (got == want) Print(c, "ok");
                else Fail(c, $"active is {(got ? "true" : "false")}");
                break;
            }
            case "expect-log":
            {
                string want = string.Join(" ", a);
                var lines = Log.Since(_logMark);
                _logMark = Log.Count;
                if (lines.Any(l => l == want || l.Contains(want, StringComparison.Ordinal))) Print(c, "ok");
                else Fail(c, lines.Count == 0 ? "no log lines" : $"not among {lines.Count} line(s): {string.Join(" | ", lines.TakeLast(5))}");
                break;
            }
            case "screenshot":
                if (Screenshot == null) { Print(c, "skipped (no window)"); break; }
                Screenshot(a[0]);
                yield return null;
                yield return null;
                Print(c, File.Exists(a[0]) ? $"saved {a[0]}" : $"requested {a[0]}");
                break;
        }
    }

    /// <summary>Seconds (real, so a paused game does not stop the count) a command that needs the coach waits for one.</summary>
    public const double CoachWaitSeconds = 5;

    // A scene just loaded puts its coach out on its first frames: a command that needs it waits
    // for it rather than failing at once, and says why when none comes.
    private IEnumerator WaitForCoach(Action<string> missing)
    {
        double since = _rt.Clock.UnscaledTime;
        while (!Driving.HasCoach)
        {
            if (_rt.Clock.UnscaledTime - since >= CoachWaitSeconds)
            {
                missing($"no coach came out within {CoachWaitSeconds.ToString(CultureInfo.InvariantCulture)} s (is a driving scene loaded and a run started?)");
                yield break;
            }
            yield return null;
        }
    }

    private const string NothingThere = "nothing a pointer can press is there (hidden, faded out or off the canvas)";

    // How long `click` waits for a button that is there but not yet visible enough to press.
    private const double AppearSeconds = 1;

    private string Missing(string name) => _rt.FindIncludingInactive(name) != null ? "object is inactive" : "no such object";

    // What a pointer at that point would reach first; the element itself, or the reason it cannot be reached.
    private string Covered(SceneObject obj, Component target, System.Numerics.Vector2? point)
    {
        if (point is not { } p) return null;
        var top = UiEvents.HitTest(_rt, p);
        if (top == target) return null;
        if (top == null) return NothingThere;
        return $"covered by {CoverName(top.Object, obj)}";
    }

    // The covering element's own name, with the top of its tree when that says more (the video overlay).
    private static string CoverName(SceneObject cover, SceneObject under)
    {
        var root = cover;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Object;
        return root == cover || root == RootOf(under) ? cover.Name : $"{cover.Name} ({root.Name})";
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Transform.Parent != null) o = o.Transform.Parent.Object;
        return o;
    }

    private bool IsActive(string name)
    {
        var o = _rt.Find(name);
        return o != null;
    }

    private string TextOf(string name)
    {
        var o = _rt.Find(name) ?? _rt.FindIncludingInactive(name);
        if (o == null) return null;
        var t = o.Get<UiText>() ?? o.FindInTree<UiText>(true);
        return t?.Text;
    }
}

using System.Diagnostics;
using Coachline.Desktop.Audio;
using Coachline.Desktop.Capture;
using Coachline.Desktop.Input;
using Coachline.Desktop.Rendering;
using Coachline.Desktop.Ui;
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop;

/// <summary>
/// Runs a game in a native window: each iteration polls input into the runtime, runs one frame
/// with the real frame time, draws the scene's cameras and canvases, saves any screenshots due,
/// and calls the optional per-frame callback. Plays sound through the audio device when there is
/// one. F11 toggles fullscreen, F12 saves a screenshot to the pictures folder. Main thread only;
/// one window per process.
/// </summary>
public sealed class DesktopHost
{
    private readonly List<string> _requested = new();
    // Made when the window opens, before any frame uses them.
    private GpuResources _gpu = null!;
    private DrawStats _stats = null!;
    private SceneRenderer _renderer = null!;
    private UiPainter _ui = null!;
    private InputPoller _input = null!;
    private RaylibAudioBackend? _audio;
    private IAudioBackend? _previousAudio;
    private Action<Scene>? _onSceneLoaded;
    private string? _raylibCaptureDir;
    private string _fpsText = "";
    private long _fpsStamp;
    private int _fpsFrames;
    private bool _open;
    private bool _vsync, _fullscreen;

    public DesktopHost(Runtime runtime, DesktopOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new DesktopOptions();
    }

    /// <summary>The game this host runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>Window, frame limit and screenshot settings, read when the window opens and each frame.</summary>
    public DesktopOptions Options { get; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Draw calls of the last drawn frame (meshes, rectangles, images, text lines).</summary>
    public int LastDrawCalls => _stats?.DrawCalls ?? 0;

    /// <summary>Triangles submitted in the last drawn frame's meshes.</summary>
    public int LastTriangles => _stats?.Triangles ?? 0;

    /// <summary>Where the last iteration's time went, in stopwatch ticks.</summary>
    internal FrameSplit LastSplit { get; private set; }

    internal SceneRenderer Renderer => _renderer;

    /// <summary>Meshes on the GPU now (they are uploaded on first sight).</summary>
    internal int GpuMeshCount => _gpu?.MeshCount ?? 0;

    /// <summary>
    /// Saves a PNG of the next drawn frame, after its UI, at exactly this path (folders are made).
    /// Main thread; scripts call it between frames.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        _requested.Add(path);
    }

    /// <summary>
    /// Opens the window and loops until it is closed, the game quits, MaxFrames frames have been
    /// drawn, or perFrame (called after each drawn frame) returns false. Returns the exit code:
    /// 0, or 1 when no window could be opened.
    /// </summary>
    public int Run(Func<bool>? perFrame = null)
    {
        if (!Open()) return 1;
        try
        {
            while (true)
            {
                if (Options.MaxFrames > 0 && FrameCount >= Options.MaxFrames) break;
                if (Raylib.WindowShouldClose() || Runtime.QuitRequested) break;
                Step(null);
                if (Runtime.QuitRequested) break;
                if (perFrame != null && !perFrame()) break;
            }
        }
        finally
        {
            Close();
        }
        return 0;
    }

    internal bool Open()
    {
        if (_open) return true;
        if (!DisplayProbe.CanOpenWindow(out var why))
        {
            Log.Line($"Desktop: cannot open a window: {why}");
            return false;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.AntiAliasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(Math.Max(320, Options.Width), Math.Max(180, Options.Height), Options.Title ?? ""); }
        finally { DisplayProbe.Release(); }
        if (!Raylib.IsWindowReady())
        {
            Log.Line("Desktop: cannot open a window");
            return false;
        }
        _open = true;
        // Escape belongs to the game (pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (Options.Icon != null) TextureImage.SetWindowIcon(Options.Icon);
        Raylib.SetTargetFPS(0);
        // A remembered place is used only while it is still on this monitor (screens change).
        if (Options.Position is { } at && OnMonitor(at.X, at.Y)) Raylib.SetWindowPosition(at.X, at.Y);
        if (Options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var display = Runtime.App.Display;
        display.Fullscreen = Options.Fullscreen;
        display.VSync = Options.VSync;
        _vsync = Options.VSync;
        _fullscreen = Options.Fullscreen;
        RememberWindow();
        RedirectRaylibCaptures();

        _gpu = new GpuResources();
        _stats = new DrawStats();
        _renderer = new SceneRenderer(_gpu, _stats);
        _ui = new UiPainter(_gpu, _stats);
        _input = new InputPoller();
        _audio = new RaylibAudioBackend();
        _previousAudio = Runtime.Audio.Backend;
        Runtime.Audio.Backend = _audio;
        _onSceneLoaded = s => _renderer.OnSceneLoaded(s);
        Runtime.SceneLoaded += _onSceneLoaded;
        Runtime.IsDrawn = true;
        _renderer.OnSceneLoaded(Runtime.Scene);
        _fpsStamp = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>One iteration; beforeDraw runs between the game frame and drawing (benchmark camera).</summary>
    internal void Step(Action? beforeDraw, bool pollInput = true)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool screenshotKey = false;
        if (pollInput)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Runtime.App.Display.Fullscreen = !_fullscreen;
            ApplyDisplay();
            screenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
            UiPainter.SetCanvasSizes(Runtime, w, h);
            _input.Poll(Runtime.Input, w, h);
        }
        long start = Stopwatch.GetTimestamp();
        Runtime.Frame(Options.FixedFrameSeconds > 0 ? Options.FixedFrameSeconds : Raylib.GetFrameTime());
        beforeDraw?.Invoke();
        Draw(w, h, screenshotKey, start);
    }

    // The game's display options, applied when they change; the window's place is remembered
    // while windowed so the next start can reopen it there.
    private void ApplyDisplay()
    {
        var d = Runtime.App.Display;
        if (d.Fullscreen != _fullscreen)
        {
            if (!_fullscreen) RememberWindow();
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = d.Fullscreen;
        }
        if (d.VSync != _vsync)
        {
            _vsync = d.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!_fullscreen && (FrameCount & 31) == 0) RememberWindow();
    }

    private static bool OnMonitor(int x, int y)
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        return w > 0 && h > 0 && x >= origin.X - 40 && y >= origin.Y - 40 && x <= origin.X + w - 160 && y <= origin.Y + h - 120;
    }

    private void RememberWindow()
    {
        if (_fullscreen) return;
        var d = Runtime.App.Display;
        var p = Raylib.GetWindowPosition();
        d.WindowX = (int)p.X;
        d.WindowY = (int)p.Y;
        d.WindowWidth = Raylib.GetScreenWidth();
        d.WindowHeight = Raylib.GetScreenHeight();
    }

    private void Draw(int w, int h, bool screenshotKey, long start)
    {
        long updated = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _stats.BeginFrame();
        long scene = updated, ui = updated;
        if (w > 0 && h > 0)
        {
            // Read every frame, whether or not input is polled (the frame bench polls none).
            _renderer.Shadows = Runtime.App.Display.Shadows;
            _renderer.RenderScale = Runtime.App.Display.RenderScale;
            _renderer.Draw(Runtime, w, h);
            Runtime.AllocationTrace?.Mark(AllocationTrace.Phase.Draw3D);
            scene = Stopwatch.GetTimestamp();
            _ui.Draw(Runtime, w, h);
            if (Options.ShowFps) DrawFps();
            Runtime.AllocationTrace?.Mark(AllocationTrace.Phase.DrawUi);
            ui = Stopwatch.GetTimestamp();
        }
        FrameCount++;
        SaveScreenshots(screenshotKey);
        Raylib.EndDrawing();
        Runtime.AllocationTrace?.Mark(AllocationTrace.Phase.Present);
        long end = Stopwatch.GetTimestamp();
        LastSplit = new FrameSplit(updated - start, scene - updated, ui - scene, end - ui);
    }

    private void DrawFps()
    {
        _fpsFrames++;
        long now = Stopwatch.GetTimestamp();
        double secs = Stopwatch.GetElapsedTime(_fpsStamp, now).TotalSeconds;
        if (secs >= 0.5)
        {
            // Rebuilt twice a second, not every frame.
            _fpsText = $"{_fpsFrames / secs:F0} fps  {_stats.DrawCalls} draws";
            _fpsFrames = 0;
            _fpsStamp = now;
        }
        _ui.Overlay(_fpsText, 8, 6, 16);
    }

    private void SaveScreenshots(bool screenshotKey)
    {
        for (int i = 0; i < _requested.Count; i++) ScreenshotWriter.Save(_requested[i]);
        _requested.Clear();
        if (Options.ScreenshotAtFrame.Contains(FrameCount))
        {
            var dir = Options.ScreenshotDir ?? ScreenshotPaths.PicturesFolder();
            if (dir != null) ScreenshotWriter.Save(ScreenshotPaths.ForFrame(dir, FrameCount));
        }
        if (screenshotKey)
        {
            var dir = ScreenshotPaths.PicturesFolder();
            if (dir == null) { Log.Line("Screenshot not saved: no pictures folder"); return; }
            var path = ScreenshotPaths.Timestamped(dir, DateTime.Now);
            if (ScreenshotWriter.Save(path)) Log.Line($"Screenshot saved to {path}");
        }
    }

    // raylib saves its own screenshot on F12 into the working directory it saw at start-up, and
    // that cannot be switched off. It reads that directory from GetWorkingDirectory's buffer,
    // which the next call rewrites, so point it once at a private folder removed on close.
    private void RedirectRaylibCaptures()
    {
        string cwd = Directory.GetCurrentDirectory();
        try
        {
            _raylibCaptureDir = Directory.CreateTempSubdirectory("coachline-raylib-").FullName;
            Directory.SetCurrentDirectory(_raylibCaptureDir);
            unsafe { Raylib.GetWorkingDirectory(); }
        }
        catch (IOException) { _raylibCaptureDir = null; }
        catch (UnauthorizedAccessException) { _raylibCaptureDir = null; }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
    }

    internal void Close()
    {
        if (!_open) return;
        _open = false;
        RememberWindow();
        Runtime.SceneLoaded -= _onSceneLoaded;
        if (Runtime.Audio.Backend == _audio) Runtime.Audio.Backend = _previousAudio;
        _audio?.Dispose();
        _renderer.Dispose();
        _ui.Dispose();
        _gpu.Dispose();
        Raylib.CloseWindow();
        if (_raylibCaptureDir != null)
        {
            try { Directory.Delete(_raylibCaptureDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _raylibCaptureDir = null;
        }
    }
}

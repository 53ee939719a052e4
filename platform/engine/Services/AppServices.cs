using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Coachline.Engine;

/// <summary>
/// Quit, external web pages, network reachability and the screen sleep timeout. Main thread.
/// Only http and https addresses are opened, with no shell in between.
/// </summary>
public sealed class AppServices
{
    /// <summary>Sleep timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    private readonly List<string> _opened = new();

    public Settings Settings { get; set; } = new();

    /// <summary>What the window should look like (the player's display options).</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Seed of everything random in this run, so that a headless run repeats exactly.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>
    /// Values the command line fixes for this run only, by name (the time of day, the weather),
    /// read by the game at scene start; never stored.
    /// </summary>
    public Dictionary<string, string> LaunchValues { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// When true, a scene may start making what a later scene needs on the thread pool (the driving
    /// world while the menu is up). The launcher turns it on; tests leave it off so that no test
    /// spends a core on a scene it never loads.
    /// </summary>
    public bool PrepareInBackground { get; set; }

    /// <summary>When false (headless, tests) pages are only recorded, never launched.</summary>
    public bool LaunchExternalPages { get; set; }

    /// <summary>Overrides what the machine's interfaces say (tests, --offline).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The program that opens pages, instead of the system's; for tests, which never open a real page.</summary>
    internal string? BrowserLauncher { get; set; }

    public bool QuitRequested { get; private set; }
    public int SleepTimeout { get; set; } = 0;
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https page in the user's browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url ?? "", UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Line($"Refused to open address: {url}");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        if (!LaunchExternalPages) return true;
        try
        {
            var psi = new ProcessStartInfo(BrowserLauncher ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var launcher = new Process { StartInfo = psi, EnableRaisingEvents = true };
            string address = uri.AbsoluteUri;
            var errors = new System.Text.StringBuilder();
            // The verdict is logged, and the launcher let go, once it has exited and both of its
            // streams have ended, in whatever order those come: a launcher that fails at once may
            // exit before its streams are being read, and must not be disposed under them.
            int pending = 3;
            void Settle()
            {
                if (Interlocked.Decrement(ref pending) != 0) return;
                if (launcher.ExitCode != 0)
                    Log.Line($"Could not open {address}: {psi.FileName} exited with code {launcher.ExitCode}{(errors.Length > 0 ? ": " + errors.ToString().Trim() : "")}");
                launcher.Dispose();
            }
            launcher.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) { Settle(); return; }
                if (errors.Length < 200) errors.Append(e.Data).Append(' ');
            };
            launcher.OutputDataReceived += (_, e) => { if (e.Data == null) Settle(); };
            // The frame does not wait for the launcher; its verdict arrives in the log.
            launcher.Exited += (_, _) => Settle();
            launcher.Start();
            launcher.BeginErrorReadLine();
            launcher.BeginOutputReadLine();
            return true;
        }
        catch (Exception e)
        {
            Log.Line($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>From the machine's network interfaces unless overridden or offline.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (Settings.Offline) return NetworkReachability.NotReachable;
            if (ReachabilityOverride is { } o) return o;
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return ni.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ViaCarrierDataNetwork
                        : NetworkReachability.ViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }
}

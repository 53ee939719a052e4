using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The on-screen control scheme in force: 0 buttons, 1 tilt, 2 steering wheel. One per running
/// game, kept across scene loads while that runtime lives (main thread). The active player
/// vehicle shows the matching controls while driving.
/// </summary>
public sealed class MobileControls
{
    public const int Buttons = 0;
    public const int Tilt = 1;
    public const int SteeringWheel = 2;

    // Hung off the runtime itself, so two runtimes (two tests) never share a scheme.
    private static readonly ConditionalWeakTable<Runtime, MobileControls> ByRuntime = new();

    private MobileControls() { }

    /// <summary>The scheme holder of that runtime, made on first use.</summary>
    public static MobileControls Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new MobileControls());

    public int Scheme { get; private set; }

    /// <summary>Sets the scheme; values other than 0, 1, 2 are ignored.</summary>
    public void SetScheme(int scheme)
    {
        if (scheme is < Buttons or > SteeringWheel) return;
        Scheme = scheme;
    }
}

namespace Coachline.Vehicle;

/// <summary>
/// The on-screen control scheme in force: 0 buttons, 1 tilt, 2 steering wheel. Kept while the
/// application runs, across scene loads (main thread). The active player vehicle shows the
/// matching controls while driving.
/// </summary>
public static class MobileControls
{
    public const int Buttons = 0;
    public const int Tilt = 1;
    public const int SteeringWheel = 2;

    public static int Scheme { get; private set; }

    /// <summary>Sets the scheme; values other than 0, 1, 2 are ignored.</summary>
    public static void SetScheme(int scheme)
    {
        if (scheme is < Buttons or > SteeringWheel) return;
        Scheme = scheme;
    }
}

namespace Coachline.Vehicle;

/// <summary>
/// The on-screen control scheme in force: 0 buttons, 1 tilt, 2 steering wheel. Kept while the
/// application runs (main thread).
/// </summary>
public static class MobileControls
{
    public static int Scheme { get; private set; }

    /// <summary>Sets the scheme; values other than 0, 1, 2 are ignored.</summary>
    public static void SetScheme(int scheme)
    {
        if (scheme is < 0 or > 2) return;
        Scheme = scheme;
    }
}

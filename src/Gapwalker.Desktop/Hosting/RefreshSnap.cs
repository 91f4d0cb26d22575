namespace Gapwalker.Desktop;

/// <summary>
/// Measured frame times jitter around the display's refresh. Fed raw into the fixed stepper,
/// a 60 Hz display stepping a 60 Hz game would now and then run two frames, then none: a
/// visible stutter. Times close to a whole number of steps are taken as exactly that.
/// </summary>
public static class RefreshSnap
{
    public const double Tolerance = 0.002;

    public static double Snap(double elapsed, double step)
    {
        if (step <= 0 || elapsed <= 0) return elapsed;
        double whole = Math.Round(elapsed / step);
        return whole >= 1 && Math.Abs(elapsed - whole * step) < Tolerance ? whole * step : elapsed;
    }
}

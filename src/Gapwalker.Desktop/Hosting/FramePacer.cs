namespace Gapwalker.Desktop;

/// <summary>
/// Keeps the drawing to one frame per display refresh where vsync does not: a frame ready
/// sooner than a refresh waits, asleep, until the refresh is due, and is shown then. Where vsync
/// is in effect the swap itself waits for the refresh, frames are ready once a period and it
/// never sleeps. Sleeps run to a fixed schedule, so one that overshoots a little is made up by
/// the next. The wait comes before the frame is shown, because showing it also reads the
/// window's input: what happened during the sleep is then in the next frame, not one later.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames back within this much of their time are left alone (a sleep would only miss a refresh).</summary>
    public const double Tolerance = 0.0005;
    public const int UnknownRefreshRate = 60;

    private readonly Func<double> now;
    private readonly Action<double> sleep;
    private double period;
    private double due = double.NaN;

    /// <param name="refreshRate">frames a second; 0 or less when unknown (then 60)</param>
    /// <param name="now">seconds of a steady clock</param>
    /// <param name="sleep">sleeps about the given seconds</param>
    public FramePacer(int refreshRate, Func<double> now, Action<double> sleep)
    {
        this.now = now;
        this.sleep = sleep;
        RefreshRate = refreshRate;
    }

    /// <summary>The display's refresh rate in frames a second; 0 or less when unknown (then 60).</summary>
    public int RefreshRate
    {
        get => (int)Math.Round(1.0 / period);
        set
        {
            period = 1.0 / (value > 0 ? value : UnknownRefreshRate);
            due = double.NaN;
        }
    }

    /// <summary>Called when a frame is ready to be shown; returns the seconds it asked to sleep.</summary>
    public double WaitForRefresh()
    {
        double t = now();
        if (double.IsNaN(due) || t >= due - Tolerance)
        {
            // On time or late: the next refresh is a whole period from now.
            due = t + period;
            return 0;
        }
        double wait = due - t;
        sleep(wait);
        due += period;
        return wait;
    }
}

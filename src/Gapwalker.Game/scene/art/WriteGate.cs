namespace Gapwalker.Game.Art;

/// <summary>
/// Counts the file writes under way and, once closed, lets no new one start: closing waits for
/// those under way, so a process that ends right after never cuts one off half-written.
/// </summary>
internal sealed class WriteGate
{
    private readonly object gate = new();
    private int writing;
    private bool closed;

    /// <summary>Whether the gate is closed (no write starts any more).</summary>
    public bool IsClosed
    {
        get { lock (gate) return closed; }
    }

    /// <summary>True when a write may start (then <see cref="Leave"/> must follow it).</summary>
    public bool TryEnter()
    {
        lock (gate)
        {
            if (closed) return false;
            writing++;
            return true;
        }
    }

    public void Leave()
    {
        lock (gate)
        {
            writing--;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Closes the gate and waits up to <paramref name="wait"/> for the writes under way; false when one still runs.</summary>
    public bool Close(TimeSpan wait)
    {
        long until = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        lock (gate)
        {
            closed = true;
            while (writing > 0)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left))) break;
            }
            return writing == 0;
        }
    }
}

using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>Prints the frame of every state change of a seeded autoplay game: finds frames worth a screenshot.</summary>
public static class TraceMode
{
    public static int Run(int seed, float missRate, int frames)
    {
        Log.EchoToStandardError = false;
        GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = missRate, Seed = seed }).Load();
        var host = new HeadlessHost();
        PlayState last = (PlayState)999;
        for (int f = 1; f <= frames; f++)
        {
            host.Step();
            PlayState now = Up.Instance.currentPlayState;
            if (now != last) Console.WriteLine($"frame {f}: {now} (score {Up.Instance.acore})");
            last = now;
        }
        return 0;
    }
}

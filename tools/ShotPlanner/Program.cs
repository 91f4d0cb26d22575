using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

// Plays the game headless exactly as the window does with "--seed N --autoplay" and prints, as
// shell assignments, the frame numbers at which the moments worth a screenshot happen:
//   stand     the hero waits on a platform while the stick grows (after one crossing)
//   walk      the hero is half way across a bridge
//   wrap      the frame after the background strip's first wrap
//   coinrest  a coin hangs ahead of the standing hero, in view
//   coinfly   a coin is on its way to the hero, still some way off
//   sparks    the pickup sparks, a few frames after a coin reached the hero
// Usage: ShotPlanner SEED [HERO] [SCENE]
int seed = args.Length > 0 ? int.Parse(args[0]) : 1;
Log.EchoToStandardError = false;
GameBoot boot = GameBoot.Prepare(new LaunchOptions { Autoplay = true, Seed = seed });
if (args.Length > 1) Prefs.SetString("CurrentHero", args[1]);
if (args.Length > 2) Prefs.SetString("CurrentScene", args[2]);
boot.Load();
var host = new HeadlessHost();

Up up = Up.Instance;
Scene strip = Scene.Instance;
int stand = 0, walk = 0, wrap = 0, coinRest = 0, coinFly = 0, sparks = 0, runStart = 0, standings = 0;
PlayState last = up.currentPlayState;
Vector3 trigger = strip.playCurrentPos;
for (int frame = 1; frame < 20_000 && (stand == 0 || walk == 0 || wrap == 0 || coinRest == 0 || coinFly == 0 || sparks == 0); frame++)
{
    host.Step();
    PlayState now = up.currentPlayState;
    if (now != last && now == PlayState.StickBeginStreth) standings++;
    if (now != last && now == PlayState.PlayerBeginRun) runStart = frame;
    last = now;
    if (stand == 0 && standings == 2 && now == PlayState.StickBeginStreth) stand = frame + 8;
    if (walk == 0 && now == PlayState.PlayerBeginRun && runStart > 0 && frame - runStart == 20) walk = frame;
    if (wrap == 0 && strip.playCurrentPos != trigger && strip.playCurrentPos != strip.playInitPos) wrap = frame + 1;
    trigger = strip.playCurrentPos;

    if (sparks == 0 && Player.Instance.disableCoinFXObj!.ActiveSelf) sparks = frame + 4;

    float camX = up.mainCamera.Transform.Position.X;
    foreach (Coin c in CoinPools.Instance.floorUserList)
    {
        if (!c.GameObject.ActiveSelf) continue;
        float x = c.Transform.Position.X;
        bool inView = MathF.Abs(x - camX) < 2.4f;
        float d = Vector3.Distance(c.Transform.Position, up.player.Transform.Position);
        if (coinRest == 0 && inView && !c.isFly && now == PlayState.StickBeginStreth && x > up.player.Transform.Position.X + 1f) coinRest = frame;
        if (coinFly == 0 && inView && c.isFly && d > 0.12f && d < 0.3f && c.Transform.Position.Y > -1.4f) coinFly = frame;
    }
}
Console.WriteLine($"stand={stand} walk={walk} wrap={wrap} coinrest={coinRest} coinfly={coinFly} sparks={sparks}");

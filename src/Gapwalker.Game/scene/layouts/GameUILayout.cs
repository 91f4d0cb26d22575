using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The HUD: the score large at the top centre with a dark rim (readable over every sky), the
/// balance at the top right, the first games' hint under the score and the bonus tip that springs
/// out over it on a red-zone hit; the score pops each time it changes, and a "+1" rises into
/// the balance's pill for every coin picked up.
/// </summary>
public static class GameUILayout
{
    public static GameUI Build(GameObject screen)
    {
        Transform s = screen.Transform;

        Text score = ScreenKit.Number("Score", s, 200f, Color.White, Spot.Top(0, -250), new Vector2(700, 270));
        ScreenKit.Outlined(score, 9f);
        score.GameObject.AddComponent(new UIPop { from = 1.35f, overshoot = 2f, duration = 0.3f, onTextChange = true });

        Text coin = ScreenKit.CoinCounter("Coins", s, Spot.TopRight(-190, -90), 96f, 300f);
        // A coin picked up rises as "+1" from under the pill into it.
        Text gain = ScreenKit.Label("CoinGain", s, "hud_coin_gain", 64f, ScreenKit.Gold, Spot.TopRight(-150, -190), new Vector2(200, 90));
        ScreenKit.Outlined(gain, 4f);
        screen.AddComponent(new CoinGainPop { label = gain });

        // The first games' hint; GameUI shows it when such a game begins.
        Text tip = ScreenKit.Label("Tip", s, "hud_tip_start", 54f, Color.White, Spot.Top(0, -580), new Vector2(900, 150));
        ScreenKit.Outlined(tip, 4f);
        tip.GameObject.SetActive(false);

        Text bonus = ScreenKit.Label("ScoreTip", s, "hud_tip_perfect", 100f, ScreenKit.Gold, Spot.Top(0, -430), new Vector2(900, 150));
        ScreenKit.Outlined(bonus, 7f);
        bonus.GameObject.AddComponent(new UIPop { from = 0.3f, overshoot = 2.2f, duration = 0.35f });
        bonus.GameObject.SetActive(false);

        return screen.AddComponent(new GameUI { scoreText = score, coin = coin, tipText = tip, scoreTipText = bonus });
    }
}

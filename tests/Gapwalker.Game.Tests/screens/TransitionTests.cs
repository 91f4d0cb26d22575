/*
 * Clicks through each change between home, a game and the two shops, and checks that the veil is
 * up straight after the click and gone 30 frames later.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>Every cut between full screens is covered by the same fading veil, whichever way it goes.</summary>
[Collection(WorldCollection.Name)]
public class TransitionTests
{
    [Theory]
    [InlineData("home to a game")]
    [InlineData("home to the hero shop")]
    [InlineData("the hero shop to home")]
    [InlineData("home to the scene shop")]
    [InlineData("the scene shop to home")]
    public void TheCutIsCoveredByTheVeilThatFadesOut(string cut)
    {
        PlayFixture f = PlayFixture.Load();
        UIManager ui = UIManager.Instance;
        HomeUI home = ui.homeUI!.GetComponent<HomeUI>()!;
        GameObject veil = ui.Transform.Find("Veil")!.GameObject;
        switch (cut)
        {
            case "home to a game": f.Click(home.startButton!); break;
            case "home to the hero shop": f.Click(home.heroesButton!); break;
            case "home to the scene shop": f.Click(home.scenesButton!); break;
            case "the hero shop to home":
            case "the scene shop to home":
                // Only "the hero shop to home" contains "hero" here, so the other label takes the
                // scene shop's buttons.
                bool heroes = cut.Contains("hero");
                f.Click(heroes ? home.heroesButton! : home.scenesButton!);
                // Entering the shop raises the veil as well. It has to be gone before the way back
                // is clicked, or the final check could pass on the first veil.
                f.Host.Step(60);
                Assert.False(veil.ActiveSelf);
                f.Click(heroes ? ui.heroesUI!.GetComponent<HeroesUI>()!.backButton! : ui.senceUI!.GetComponent<SenceUI>()!.backButton!);
                Assert.True(ui.homeUI.ActiveSelf);
                break;
        }

        // Read before any further step, so a veil that came up a frame late would count as a hard
        // cut.
        Assert.True(veil.ActiveSelf, $"{cut} is a hard cut");
        f.Host.Step(30);
        Assert.False(veil.ActiveSelf);
    }
}

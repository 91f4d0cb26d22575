using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Developer scenes that open the play scene on a shop, for screenshots and for looking at the
/// layout: "shop-heroes" and "shop-scenes" at the top of their list, "…-bottom" scrolled to its
/// end, "…-nocoins" after a buy the balance cannot pay. Load one with --scene NAME; the
/// profile given with --profile decides the balance and what is owned.
/// </summary>
public static class ShopShowcase
{
    public const string Prefix = "shop-";

    public static readonly IReadOnlyList<string> Shops = ["heroes", "scenes"];
    public static readonly IReadOnlyList<string> States = ["", "-bottom", "-nocoins"];

    public static void Register(IDictionary<string, Action<World>> builders)
    {
        foreach (string shop in Shops)
            foreach (string state in States)
            {
                string s = shop, st = state;
                builders[Prefix + shop + state] = world =>
                {
                    PlayScene.Build(world);
                    new GameObject("ShopShowcase").AddComponent(new ShopStager { shop = s, state = st });
                };
            }
    }
}

/// <summary>Opens the shop as the home screen's button does, then scrolls it or tries a buy.</summary>
public sealed class ShopStager : Component
{
    public string shop = "heroes";
    public string state = "";
    private int frame;

    public override void Update()
    {
        frame++;
        UIManager ui = UIManager.Instance;
        HomeUI? home = ui.homeUI?.GetComponent<HomeUI>();
        if (frame == 1)
        {
            if (shop == "heroes") home?.OnHeroesButtonClick();
            else home?.OnScenesButtonClick();
            return;
        }
        // The rows are built before the shop's first frame and laid out on the next.
        if (frame != 4) return;
        GameObject? screen = shop == "heroes" ? ui.heroesUI : ui.senceUI;
        if (state == "-bottom" && screen?.GetComponentInChildren<ScrollRect>() is { } list) list.NormalizedPosition = 0f;
        if (state == "-nocoins")
        {
            if (shop == "heroes") screen?.GetComponent<HeroesUI>()?.GetCurrentHero(HeroType.Ninjia)?.OnBuyButtonClick();
            else screen?.GetComponent<SenceUI>()?.GetCurrentScene(SceneType.Desert)?.OnBuyButtonClick();
        }
        Enabled = false;
    }
}

namespace Gapwalker.Game;

/// <summary>The heroes on sale: what each is called, which template shows it, and its price.</summary>
public class HeroesData
{
    public enum UnlockType
    {
        free = 0,
        tokens = 1,
        coins = 2,
        keys = 3,
    }

    public struct Model
    {
        /// <summary>Text key of the shop row's title; shown as is when the table lacks it.</summary>
        public string name;
        public string spriteName;
        /// <summary>Template under the heroes' resource folder.</summary>
        public string templateName;
        public int Price;
        public UnlockType unlockType;

        public Model(string name, string spriteName, string templateName, int price, UnlockType unlockType)
        {
            this.name = name;
            this.spriteName = spriteName;
            this.templateName = templateName;
            Price = price;
            this.unlockType = unlockType;
        }
    }

    public static readonly Dictionary<HeroType, Model> heroDatas = new()
    {
        [HeroType.Jack] = new Model("Jack", "Jack", "Jack", 0, UnlockType.free),
        [HeroType.Santa] = new Model("Santa", "Santa", "Santa", 1000, UnlockType.coins),
        [HeroType.StickGirl] = new Model("StickGirl", "StickGirl", "StickGirl", 3000, UnlockType.coins),
        [HeroType.Ninjia] = new Model("Ninjia", "Ninjia", "Ninjia", 5000, UnlockType.coins),
    };

    /// <summary>The shop's order, independent of how the map enumerates.</summary>
    public static readonly List<HeroType> heroesOrder = new() { HeroType.Jack, HeroType.Santa, HeroType.StickGirl, HeroType.Ninjia };
}

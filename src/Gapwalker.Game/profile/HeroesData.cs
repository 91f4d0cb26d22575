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

    /// <summary>Filled from the heroes' records (<see cref="HeroCatalogue"/>).</summary>
    public static readonly Dictionary<HeroType, Model> heroDatas = HeroCatalogue.All.ToDictionary(h => h.Type, h => h.Model);

    /// <summary>The shop's order, independent of how the map enumerates.</summary>
    public static readonly List<HeroType> heroesOrder = HeroCatalogue.All.Select(h => h.Type).ToList();
}

/*
 * Cross-checks the hero and scene catalogues against the lookups that other code uses: ordered
 * type lists, model tables, art names and drawing functions. Both tests take the same path,
 * comparing whole sequences first and then following each record through its own lookups.
 */
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests;

/// <summary>Each hero and scene is one record, and the catalogue, the art and the shop all read it.</summary>
public class CatalogueRecordTests
{
    [Fact]
    public void EveryHeroMemberHasOneRecordThatTheCatalogueAndTheArtRead()
    {
        // Both sides are sorted, so this checks membership alone: a missing or doubled record
        // fails, whatever the catalogue's order. The next two comparisons are unsorted and do pin
        // the order.
        Assert.Equal(Enum.GetValues<HeroType>().Order(), HeroCatalogue.All.Select(h => h.Type).Order());
        Assert.Equal(HeroCatalogue.All.Select(h => h.Type), HeroesData.heroesOrder);
        Assert.Equal(HeroCatalogue.All.Select(h => h.Name), HeroArt.Names);
        foreach (HeroCatalogue.Hero h in HeroCatalogue.All)
        {
            Assert.Equal(h.Model, HeroesData.heroDatas[h.Type]);
            Assert.Same(h, HeroCatalogue.Named(h.Name));
            Assert.Equal(h.Draw, HeroDrawings.For(h.Name));
        }
        // An unknown name has to throw, not return null or some default record.
        Assert.Throws<ArgumentException>(() => HeroCatalogue.Named("Nobody"));
    }

    [Fact]
    public void EverySceneMemberHasOneRecordThatTheCatalogueAndTheArtRead()
    {
        Assert.Equal(Enum.GetValues<SceneType>().Order(), SceneCatalogue.All.Select(s => s.Type).Order());
        Assert.Equal(SceneCatalogue.All.Select(s => s.Type), SceneData.scenesOrder);
        Assert.Equal(SceneCatalogue.All.Select(s => s.Name), SceneArt.Names);
        foreach (SceneCatalogue.Scene s in SceneCatalogue.All)
        {
            Assert.Equal(s.Model, SceneData.scenceDatas[s.Type]);
            Assert.Same(s, SceneCatalogue.Named(s.Name));
            Assert.Equal(s.Draw, SceneDrawings.For(s.Name));
        }
        Assert.Throws<ArgumentException>(() => SceneCatalogue.Named("Nowhere"));
    }
}

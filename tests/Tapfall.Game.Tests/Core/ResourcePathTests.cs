/*
 * Checks the resource paths that Configuration hands out through its static string methods.
 * Catalogue collects them by reflection, so a new method joins the whole-catalogue tests without
 * being listed here. One theory pins sample paths exactly, one test checks family sizes and
 * duplicates, and the last only reports which paths the resource store can resolve.
 */
using System.Reflection;
using Tapfall.Engine;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Core;

public class ResourcePathTests(ITestOutputHelper output)
{
    /// <summary>Every path operation of the catalogue, with the three popup templates loaded directly.</summary>
    private static List<(string name, string path)> Catalogue()
    {
        // A catalogue entry is a public static method that returns a string and takes no
        // arguments. IsSpecialName leaves out property getters, and Doll is left out because it
        // needs an argument, so it is checked separately. Each method is really invoked, so one
        // that throws fails the test that asked for the catalogue.
        var list = typeof(Configuration).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(string) && m.GetParameters().Length == 0 && !m.IsSpecialName)
            .Select(m => (m.Name, (string)m.Invoke(null, null)!))
            .ToList();
        // These three are added by hand, and so they also take part in the duplicate check: a
        // Configuration method returning one of these paths would fail it.
        list.Add(("OpenInfoPopup", "Prefabs/Map/InfoPopup"));
        list.Add(("OpenInfoPopupAutoClose", "Prefabs/Map/InfoPopupAutoClose"));
        list.Add(("OpenGiftBoxPopup", "Prefabs/Map/GiftBox"));
        return list;
    }

    /// <summary>
    /// The names are matched by case, as in page7. Several paths do not follow from the method
    /// name, such as OrangeCookieExplosion, which gives the Orangebox effect, so copy them from the
    /// expected output and do not derive them.
    /// </summary>
    [Theory]
    [InlineData("NodePrefab", "Prefabs/Play/Node")]
    [InlineData("Item4", "Prefabs/items/purplebox")]
    [InlineData("Item1Cross", "Prefabs/items/blue_cross")]
    [InlineData("Item6Cross", "Prefabs/items/yellow_cross")]
    [InlineData("ColorHunter6", "Prefabs/items/colorhunter6")]
    [InlineData("Collectible20", "Prefabs/Collectable Items/toy_20")]
    [InlineData("Breakable", "Prefabs/Collectable Items/breakable")]
    [InlineData("Breakable1", "Prefabs/Collectable Items/newitemprefab/breakable1")]
    [InlineData("ToyMine6e", "Prefabs/Collectable Items/newitemprefab/toymine_6e")]
    [InlineData("LegoBox3b", "Prefabs/Collectable Items/newitemprefab/lego_box_3b")]
    [InlineData("LegoBoxGenericd", "Prefabs/Collectable Items/newitemprefab/lego_box_genericd")]
    [InlineData("Waffle3b", "Prefabs/Collectable Items/newitemprefab/waffle_3b")]
    [InlineData("Lock1", "Prefabs/Collectable Items/Locked")]
    [InlineData("BlueBoxExplosion", "Effects/Bluebox Explosion")]
    [InlineData("OrangeCookieExplosion", "Effects/Orangebox Explosion")]
    [InlineData("BreakerExplosion3", "Effects/Orange Bomb Explosion")]
    [InlineData("ColRowBreaker6", "Effects/Yellow Striped")]
    [InlineData("BigColumnBreakerAnimation1", "Stripes/BigStripeAnim1")]
    [InlineData("StarGold", "Prefabs/Play/UI/StarGold")]
    [InlineData("ProgressGoldStar", "Prefabs/Play/UI/StarGold")]
    [InlineData("LoadingImage", "Prefabs/Map/Loading Image")]
    [InlineData("TileBorderTop", "Prefabs/Play/TileLayer/TopBorder/")]
    [InlineData("MoregamesTamblor", "Prefabs/Promo/Tamblor")]
    [InlineData("page7", "Prefabs/PAGES/page7")]
    [InlineData("Level76Step1", "Prefabs/Play/Help/Level76Step1")]
    public void Operations_return_their_paths(string operation, string path)
    {
        // The empty type list picks the overload without parameters. A misspelt or removed
        // operation gives null here, and the call on the next line then fails the row.
        var method = typeof(Configuration).GetMethod(operation, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        Assert.Equal(path, method!.Invoke(null, null));
    }

    [Fact]
    public void The_catalogue_has_every_family_complete_and_no_path_twice_but_the_gold_star()
    {
        var paths = Catalogue();
        Assert.Equal("Doll/Bear", Configuration.Doll("Bear"));
        // Counts go by the start of the method name, so a new method whose name begins with one of
        // these prefixes changes that family's total. ItemColorCone methods also begin with Item
        // and are excluded in the count below. BigColumnBreakerAnimation does not begin with
        // ColumnBreakerAnimation, so the two stay apart.
        var families = new (string prefix, int count)[]
        {
            ("Item", 6 + 24), ("ColorHunter", 7), ("Rocket", 7), ("Collectible", 21), ("Breakable", 10),
            ("ToyMine", 36), ("LegoBox", 7 + 24 + 4), ("Waffle", 9), ("BreakerExplosion", 6), ("ColRowBreaker", 6),
            ("ColumnBreakerAnimation", 6), ("BigColumnBreakerAnimation", 6), ("page", 7), ("Moregames", 4),
        };
        foreach (var (prefix, count) in families)
            Assert.True(paths.Count(p => p.name.StartsWith(prefix, StringComparison.Ordinal) && !p.name.StartsWith("ItemColorCone", StringComparison.Ordinal)) == count, prefix);
        // Help pages have no common method prefix to count by here, so they are counted by folder.
        Assert.Equal(37, paths.Count(p => p.path.StartsWith("Prefabs/Play/Help/", StringComparison.Ordinal)));

        // StarGold and ProgressGoldStar return the same path, which is the one repeat allowed.
        var twice = paths.GroupBy(p => p.path).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Equal(new[] { "Prefabs/Play/UI/StarGold" }, twice);
    }

    [Fact]
    public void Report_which_catalogue_paths_resolve()
    {
        // Not strict yet: art and templates come later. Lists what is missing.
        using var w = new CoreWorld(inMemory: true);
        GameScenes.Register(w.World);
        // A path ending in a slash, such as the TileBorderTop one, is only the beginning of a path
        // and cannot resolve by itself. Distinct stops the shared gold star from being counted
        // twice.
        var paths = Catalogue().Where(p => !p.path.EndsWith('/')).Select(p => p.path).Distinct().ToList();
        var store = w.World.Resources;
        // A path counts as resolved when the store knows it as any one of the four kinds; nothing
        // is asserted, so a missing path never fails the test.
        var missing = paths.Where(p => !store.HasTemplate(p) && !store.Has<Sprite>(p) && !store.Has<ParticleEffect>(p)
                                       && !store.Has<AudioClip>(p)).ToList();
        output.WriteLine($"{paths.Count - missing.Count} of {paths.Count} catalogue paths resolve");
        foreach (var p in missing) output.WriteLine("missing: " + p);
    }
}

/*
 * Checks that the paths Configure hands out agree with each other and with the resources on disk.
 * The tests go from single paths, through tutorial steps and piece kinds, to the play field, where
 * a headless host is asked for a template and a picture file for each path collected. Reflection
 * turns method names into paths, so renaming a Configure method can break a test at run time where
 * the name is held as text.
 */
using System.Reflection;
using Orchardly;

namespace Orchardly.Tests.Levels;

public class CatalogueTests
{
    [Theory]
    [InlineData(nameof(Configure.Cookie4XBreaker), "Prefabs/Cookies/purple_x_breaker")]
    [InlineData(nameof(Configure.Cookie1), "Prefabs/Cookies/blue")]
    [InlineData(nameof(Configure.Cookie6RowBreaker), "Prefabs/Cookies/yellow_row_breaker")]
    [InlineData(nameof(Configure.BreakerExplosion5), "Effects/Explosion (Red)")]
    [InlineData(nameof(Configure.OrangeCookieExplosion), "Effects/Cookie Explosion (Orange)")]
    [InlineData(nameof(Configure.ColRowBreaker2), "Effects/Striped (Green)")]
    [InlineData(nameof(Configure.ColumnBreakerAnimation3), "StripeAnim/StripeAnim3")]
    [InlineData(nameof(Configure.BigColumnBreakerAnimation6), "StripeAnim/BigStripeAnim6")]
    [InlineData(nameof(Configure.Gingerbread4), "Prefabs/Items/gingerbread_4")]
    [InlineData(nameof(Configure.RockCandy2), "Prefabs/Items/rock_candy_2")]
    [InlineData(nameof(Configure.Collectible20), "Prefabs/Items/collectible_20")]
    [InlineData(nameof(Configure.TileBorderLeft), "Prefabs/PlayScene/TileLayer/Left/")]
    [InlineData(nameof(Configure.RingExplosion), "Effects/Moves Ring")]
    [InlineData(nameof(Configure.Level10BeginStep1), "Prefabs/PlayScene/Help/Level10BeginStep1")]
    public void Catalogue_paths(string operation, string path)
    {
        // Type.EmptyTypes picks the overload without parameters. An unknown name gives null here,
        // which shows up as a NullReferenceException on the next line.
        var m = typeof(Configure).GetMethod(operation, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)!;
        Assert.Equal(path, m.Invoke(null, null));
    }

    [Fact]
    public void Cakes_star_pictures_and_tutorial_steps()
    {
        Assert.Equal("Cakes/cake_2_4", Configure.Cake("cake_2_4"));
        Assert.Equal("Cakes/", Configure.Cake(""));
        Assert.Equal(Configure.StarGold(), Configure.ProgressGoldStar());
        Assert.Equal(37, Configure.TutorialSteps.Length);
        // Each tutorial step name must also be the name of a public Configure method that returns
        // the path ending in that name, so a new step needs both, and the count above changes with
        // it.
        foreach (var step in Configure.TutorialSteps)
            Assert.Equal("Prefabs/PlayScene/Help/" + step, typeof(Configure).GetMethod(step)!.Invoke(null, null));
    }

    [Fact]
    public void Every_piece_kind_maps_to_its_own_template_and_only_placeholders_have_none()
    {
        var seen = new HashSet<string>();
        foreach (var type in Enum.GetValues<ITEM_TYPE>())
        {
            var path = Configure.ItemTemplate(type);
            bool never = type is ITEM_TYPE.NONE or ITEM_TYPE.COOKIE_RAMDOM or ITEM_TYPE.GINGERBREAD_RANDOM or ITEM_TYPE.ROCK_CANDY_RANDOM;
            // This checks both directions: the four placeholder kinds must give null, and a real
            // kind must not.
            Assert.Equal(never, path == null);
            // HashSet.Add returns false for a path already present, so two kinds sharing a
            // template fail with the second kind named.
            if (path != null) Assert.True(seen.Add(path), $"{type} shares {path}");
        }
        Assert.Equal(Configure.Cookie3ColumnBreaker(), Configure.ItemTemplate(ITEM_TYPE.COOKIE_3_COLUMN_BREAKER));
        Assert.Equal(Configure.Chocolate6(), Configure.ItemTemplate(ITEM_TYPE.CHOCOLATE_6_LAYER));
        Assert.Equal(Configure.Collectible7(), Configure.ItemTemplate(ITEM_TYPE.COLLECTIBLE_7));
        Assert.Equal(Configure.Cookie5(), Configure.CookieOfColour(5));
    }

    [Fact]
    public void The_play_field_templates_are_all_registered_and_have_pictures_on_disk()
    {
        using var host = Game.NewHost();
        var needed = new List<string>
        {
            Configure.NodeTemplate(), Configure.LightTileTemplate(), Configure.DarkTileTemplate(), Configure.NoneTileTemplate(),
            Configure.Waffle1(), Configure.Waffle2(), Configure.Waffle3(), Configure.Mask(), Configure.Cage1(), Configure.CollectibleBox(),
            Configure.GingerbreadGeneric(), Configure.RockCandyGeneric(), Configure.ColumnRowBreaker(), Configure.GenericBombBreaker(), Configure.GenericXBreaker(),
        };
        foreach (var type in Enum.GetValues<ITEM_TYPE>())
            if (Configure.ItemTemplate(type) is string p) needed.Add(p);
        foreach (var (folder, side) in new[] { (Configure.TileBorderTop(), "top"), (Configure.TileBorderBottom(), "bottom"), (Configure.TileBorderLeft(), "left"), (Configure.TileBorderRight(), "right") })
            foreach (var name in Templates.BorderNames(side)) needed.Add(folder + name);
        // 15 fixed templates, 70 piece templates (74 kinds less the 4 placeholders) and 36 border
        // pieces over the four sides. A new kind or border name changes this sum.
        Assert.Equal(15 + 70 + 36, needed.Count);

        var missingPictures = new List<string>();
        foreach (var path in needed)
        {
            Assert.True(host.resources.HasTemplate(path), $"no template at {path}");
            var sprite = host.resources.TemplateSprite(path);
            // A template without a sprite is accepted. Missing files are gathered so that one
            // failure lists them together.
            if (sprite != null && host.resources.SpriteFile(sprite) == null) missingPictures.Add(sprite);
        }
        Assert.Empty(missingPictures);
    }
}

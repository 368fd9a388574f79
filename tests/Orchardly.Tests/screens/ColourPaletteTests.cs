/*
 * Takes the palette from the map's settings popup to the draw list, then checks the picture files
 * behind it. The first test keeps one host throughout: the button press stores a flag in its
 * settings, a level played afterwards draws by that flag, and clearing it brings the usual
 * pictures back. The second needs no scene and compares the swap table with the shipped files.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>The colour-blind palette: chosen in the map's settings, kept in the settings, and drawn wherever a piece is.</summary>
public class ColourPaletteTests
{
    [Fact]
    public void The_settings_button_switches_the_palette_keeps_it_and_the_board_draws_the_other_pictures()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        host.PressOn(GameObject.Find("Canvas")!.FindChild("Settings")!);
        host.Frames(2);
        host.Advance(0.6f);
        var popup = GameObject.Find("MapSettingsPopup(Clone)")!;
        var button = popup.FindChild("Colours")!;
        // Read again after the press, so the popup has to change this same label in place.
        var caption = button.FindChild("Text")!.GetComponent<UIText>()!;
        Assert.Equal("Colours: standard", caption.text);

        host.PressOn(button);
        host.Frames(2);
        host.Advance(0.6f);
        Assert.Equal("Colours: colour-blind", caption.text);
        Assert.Equal(1, host.settings.GetInt(ColourPalette.SettingKey));

        var board = Game.PlayLevel(host, new LevelText("#####", "#####", "#####").Pieces("bgoyr", "prgby", "oybgp").Item(1, 1, "red_bomb_breaker"));
        host.Frame();
        var sprites = host.drawList.commands.Where(c => c.kind == DrawKind.Sprite).Select(c => c.sprite!).ToList();
        Assert.Contains("Sprites/ColourBlind/Cookies/blue", sprites);
        Assert.Contains("Sprites/ColourBlind/Cookies/red_bomb_breaker", sprites);
        // Swapped paths start with Sprites/ColourBlind/, so this prefix finds only pictures that
        // missed the swap.
        Assert.DoesNotContain(sprites, s => s.StartsWith("Sprites/Cookies/", StringComparison.Ordinal));
        // Only the drawing changes: the scene itself still names the usual pictures.
        Assert.Equal("Sprites/Cookies/blue", board.At(0, 0)!.GetComponent<SpriteRenderer>()!.sprite);

        ColourPalette.Store(host, false);
        host.Frame();
        Assert.Contains(host.drawList.commands, c => c.sprite == "Sprites/Cookies/blue");
        Assert.Equal(0, host.settings.GetInt(ColourPalette.SettingKey));
    }

    [Fact]
    public void Every_swapped_picture_is_shipped_with_the_size_of_the_one_it_stands_for()
    {
        using var host = Game.NewHost();
        // 42 pairs in all, so the loop below cannot pass on an empty table.
        Assert.Equal(6 * 5 + 6 + 6, ColourPalette.Swaps.Count);
        foreach (var (from, to) in ColourPalette.Swaps)
        {
            var a = host.resources.SpriteFile(from);
            var b = host.resources.SpriteFile(to);
            Assert.True(a != null && b != null, $"{from} or {to} is missing");
            // A PNG keeps its width and height in bytes 16 to 23, four bytes each.
            Assert.Equal(File.ReadAllBytes(a!).AsSpan(16, 8).ToArray(), File.ReadAllBytes(b!).AsSpan(16, 8).ToArray());
        }
    }
}

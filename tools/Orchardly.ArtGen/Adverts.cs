using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The game's own adverts and the shop: the two networks' backdrops, the first two steps of the
/// baking clip (the bowl and the oven; the cake's four stages follow), the progress bead, the
/// advert's close button, the pile of coins, the video mark of the free-coins button, and the
/// map's share, more-games and privacy buttons.
/// </summary>
internal static class Adverts
{
    public const int BackdropWidth = 720, BackdropHeight = 1280;

    /// <summary>The house network's kitchen: a warm wall with soft dots over a gingham cloth.</summary>
    public static void Kitchen(SKCanvas c)
    {
        using (var wall = Art.Fill(SKColors.White))
        {
            wall.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BackdropHeight),
                [new SKColor(255, 236, 214), new SKColor(255, 222, 226), new SKColor(252, 206, 214)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, BackdropWidth, BackdropHeight, wall);
        }
        using (var dot = Art.Fill(Art.Alpha(SKColors.White, 0.55f)))
            for (int row = 0; row < 18; row++)
                for (int col = 0; col < 10; col++)
                {
                    float x = col * 80 + (row % 2) * 40 + 20, y = row * 64 + 30;
                    c.DrawCircle(x, y, 7, dot);
                }
        // A shelf line and the cloth across the bottom fifth.
        using (var shelf = Art.Fill(new SKColor(214, 150, 120))) c.DrawRect(0, 1010, BackdropWidth, 14, shelf);
        Gingham(c, new SKRect(0, 1024, BackdropWidth, BackdropHeight), Palette.Gingham.Base, 48);
    }

    /// <summary>The second network's backdrop: cool teal stripes, so its adverts never pass for the game's own.</summary>
    public static void Partner(SKCanvas c)
    {
        using (var back = Art.Fill(SKColors.White))
        {
            back.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BackdropHeight),
                [new SKColor(214, 244, 240), new SKColor(182, 226, 232), new SKColor(150, 204, 220)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, BackdropWidth, BackdropHeight, back);
        }
        using var stripe = Art.Fill(Art.Alpha(SKColors.White, 0.28f));
        c.Save();
        c.RotateDegrees(-24, BackdropWidth / 2f, BackdropHeight / 2f);
        for (int k = -12; k < 24; k++) c.DrawRect(k * 90, -400, 40, BackdropHeight + 800, stripe);
        c.Restore();
        using var frame = Art.Stroke(Art.Alpha(new SKColor(40, 110, 130), 0.6f), 10);
        c.DrawRoundRect(new SKRect(14, 14, BackdropWidth - 14, BackdropHeight - 14), 30, 30, frame);
    }

    static void Gingham(SKCanvas c, SKRect area, SKColor colour, float cell)
    {
        using (var cloth = Art.Fill(SKColors.White)) c.DrawRect(area, cloth);
        using var band = Art.Fill(Art.Alpha(colour, 0.45f));
        c.Save();
        c.ClipRect(area);
        for (float x = area.Left; x < area.Right; x += cell * 2) c.DrawRect(x, area.Top, cell, area.Height, band);
        for (float y = area.Top; y < area.Bottom; y += cell * 2) c.DrawRect(area.Left, y, area.Width, cell, band);
        c.Restore();
        using var hem = Art.Fill(Art.Alpha(Palette.CardLine, 0.25f));
        c.DrawRect(area.Left, area.Top, area.Width, 6, hem);
    }

    /// <summary>The first step, 256×256: a mixing bowl of batter with a whisk standing in it.</summary>
    public static void Bowl(SKCanvas c)
    {
        // The whisk behind the rim.
        using (var handle = Art.Thick(Art.Line(150, 40, 126, 118), 14f)) Art.Shaded(c, handle, Palette.MalletPink, line: 2.5f, gloss: 0.6f);
        using (var wires = Art.Stroke(Palette.Silver.Line, 3.5f))
            for (int k = -2; k <= 2; k++)
            {
                using var loop = new SKPath();
                loop.MoveTo(126, 112);
                loop.CubicTo(126 + k * 9, 130, 110 + k * 10, 160, 112 + k * 3, 170);
                c.DrawPath(loop, wires);
            }
        using var bowl = new SKPath();
        bowl.MoveTo(30, 132);
        bowl.LineTo(226, 132);
        bowl.CubicTo(222, 196, 180, 226, 128, 226);
        bowl.CubicTo(76, 226, 34, 196, 30, 132);
        bowl.Close();
        Art.DropShadow(c, bowl, dy: 8, sigma: 6, strength: 0.35f);
        Art.Shaded(c, bowl, Palette.CanTeal, line: 4f, gloss: 0.7f, shadow: false);
        // The batter's surface inside the rim, with a swirl the whisk has left.
        using var batter = Art.Oval(128, 134, 94, 20);
        Art.Flat(c, batter, Palette.Sponge.Light, Palette.Sponge.Line, 3f);
        using (var swirl = Art.Stroke(Art.Alpha(Palette.SpongeCrust.Base, 0.7f), 4f))
        {
            using var s = new SKPath();
            s.AddArc(new SKRect(92, 124, 164, 144), 200, 250);
            c.DrawPath(s, swirl);
        }
        using var rim = Art.Oval(128, 132, 100, 24);
        Art.Outline(c, rim, Palette.CanTeal.Line, 5f);
        // Flour dust and two eggs beside it.
        foreach (var (x, y) in new[] { (40f, 226f), (216f, 222f) })
        {
            using var egg = Art.Oval(x, y - 16, 14, 18);
            Art.Shaded(c, egg, Palette.Cream, line: 2.5f, gloss: 0.8f);
        }
        Interface.Sparkle(c, 196, 70, 12f);
    }

    /// <summary>The second step, 256×256: the cake tin in the oven, its window glowing.</summary>
    public static void Oven(SKCanvas c)
    {
        using var glow = Art.Blurred(Art.Alpha(new SKColor(255, 176, 64), 0.55f), 22);
        c.DrawCircle(128, 140, 96, glow);
        // The booster's oven, drawn larger, with the cake tin showing through its window.
        c.Save();
        c.Translate(128, 140);
        c.Scale(2.4f);
        c.Translate(-80, -84);
        Boosters.OvenBody(c);
        c.Restore();
        // Heat rising from the top.
        using var heat = Art.Stroke(Art.Alpha(new SKColor(255, 150, 90), 0.8f), 5f);
        for (int k = 0; k < 3; k++)
        {
            using var wave = new SKPath();
            float x = 92 + k * 36;
            wave.MoveTo(x, 40);
            wave.CubicTo(x - 10, 30, x + 10, 20, x, 8);
            c.DrawPath(wave, heat);
        }
    }

    /// <summary>One bead of a clip's progress ring, 48×48, white so the game tints it.</summary>
    public static void Bead(SKCanvas c)
    {
        using var bead = Art.Circle(24, 23, 18);
        Art.DropShadow(c, bead, dy: 2, sigma: 2, strength: 0.35f);
        using (var fill = Art.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(18, 16), 24, [SKColors.White, new SKColor(236, 236, 236)], SKShaderTileMode.Clamp);
            c.DrawPath(bead, fill);
        }
        Art.Outline(c, bead, new SKColor(170, 170, 170), 2f);
        Art.Gloss(c, bead, 0.9f);
    }

    /// <summary>The advert's close button, 128×128: a dark round button with a white cross.</summary>
    public static void Close(SKCanvas c)
    {
        using var disc = Art.Circle(64, 62, 52);
        Art.DropShadow(c, disc, dy: 4, sigma: 4, strength: 0.45f);
        Art.Flat(c, disc, new SKColor(40, 28, 44, 230), SKColors.White, 5f);
        using var a = Art.Thick(Art.Line(44, 42, 84, 82), 11f);
        using var b = Art.Thick(Art.Line(84, 42, 44, 82), 11f);
        using var cross = Art.Union(a, b);
        Art.Flat(c, cross, SKColors.White, SKColors.White, 0);
    }

    /// <summary>A heap of gold coins, 520×432, for the shop.</summary>
    public static void CoinPile(SKCanvas c)
    {
        using var shadow = Art.Blurred(Art.Alpha(Palette.ShadowColour, 0.3f), 10);
        c.DrawOval(new SKRect(40, 360, 480, 420), shadow);
        // Back to front, bottom row first, each coin the 96-pixel coin drawn larger.
        var coins = new (float x, float y, float scale, float tilt)[]
        {
            (60, 250, 1.5f, -12), (170, 262, 1.55f, 6), (290, 258, 1.55f, -4), (390, 248, 1.5f, 14),
            (110, 170, 1.5f, 10), (228, 178, 1.6f, -8), (340, 168, 1.5f, 4),
            (168, 90, 1.55f, -6), (282, 84, 1.55f, 10),
            (222, 10, 1.6f, 0),
        };
        // The pile leans right of the coins' places; moved left so its last coin is whole.
        const float left = -30;
        foreach (var (x, y, scale, tilt) in coins)
        {
            c.Save();
            c.Translate(x + left, y);
            c.RotateDegrees(tilt, 72, 72);
            c.Scale(scale);
            Hud.Coin(c);
            c.Restore();
        }
        Interface.Sparkle(c, 430 + left, 120, 18f);
        Interface.Sparkle(c, 70 + left, 150, 12f);
    }

    /// <summary>The free-coins button's video mark, 152×152: a little screen with a play triangle.</summary>
    public static void Video(SKCanvas c)
    {
        using var screen = Art.RoundRect(12, 28, 140, 124, 20);
        Art.Shaded(c, screen, Palette.Cream, line: 4f, gloss: 0.6f);
        using var play = Art.RoundedPolygon([new(60, 50), new(108, 76), new(60, 102)], 6f);
        Art.Shaded(c, play, Palette.ButtonPink, line: 3f, gloss: 0.8f, shadow: false);
    }

    internal const float Cx = 72, Cy = 68, R = 62, Rim = 11;

    internal static void BadgeFinish(SKCanvas c)
    {
        using var disc = Art.Circle(Cx, Cy, R);
        Art.Outline(c, disc, Palette.CardLine, 3.5f);
        Art.Gloss(c, disc, 0.4f);
    }

    internal static void Glyph(SKCanvas c, SKPath shape, Tint tint)
    {
        using var edge = Art.Union(shape, Art.Thick(shape, 12f));
        Art.DropShadow(c, edge, dy: 3f, sigma: 2.5f, strength: 0.4f);
        Art.Flat(c, edge, SKColors.White, Art.Alpha(Palette.CardLine, 0.8f), 2.5f);
        Art.Shaded(c, shape, tint, line: 2.5f, gloss: 0.9f, shadow: false);
    }

    /// <summary>Share, 144×144: three linked dots on the map buttons' badge.</summary>
    public static void Share(SKCanvas c)
    {
        using var face = MapMarks.Badge(c, Cx, Cy, R, Rim, shine: true);
        using var l1 = Art.Thick(Art.Line(50, 70, 92, 48), 9f);
        using var l2 = Art.Thick(Art.Line(50, 70, 92, 92), 9f);
        using var d1 = Art.Circle(48, 70, 15);
        using var d2 = Art.Circle(94, 46, 15);
        using var d3 = Art.Circle(94, 94, 15);
        using var shape = Art.Union(l1, l2, d1, d2, d3);
        Glyph(c, shape, Palette.StickBlue);
        BadgeFinish(c);
    }

    /// <summary>More games, 144×144: a game pad.</summary>
    public static void MoreGames(SKCanvas c)
    {
        using var face = MapMarks.Badge(c, Cx, Cy, R, Rim, shine: true);
        using var pad = Art.RoundRect(28, 48, 116, 94, 22);
        Glyph(c, pad, Palette.GrapePurple);
        using var crossA = Art.RoundRect(42, 66, 66, 76, 3);
        using var crossB = Art.RoundRect(49, 59, 59, 83, 3);
        using var cross = Art.Union(crossA, crossB);
        Art.Flat(c, cross, SKColors.White, SKColors.White, 0);
        using var b1 = Art.Circle(90, 64, 6);
        using var b2 = Art.Circle(102, 76, 6);
        Art.Flat(c, b1, Palette.LemonYellow.Base, Palette.LemonYellow.Line, 1.5f);
        Art.Flat(c, b2, Palette.StrawberryRed.Base, Palette.StrawberryRed.Line, 1.5f);
        BadgeFinish(c);
    }

    /// <summary>Privacy, 144×144: a shield with a keyhole.</summary>
    public static void Privacy(SKCanvas c)
    {
        using var face = MapMarks.Badge(c, Cx, Cy, R, Rim, shine: true);
        using var shield = new SKPath();
        shield.MoveTo(72, 30);
        shield.CubicTo(88, 40, 104, 42, 110, 42);
        shield.CubicTo(110, 80, 96, 98, 72, 110);
        shield.CubicTo(48, 98, 34, 80, 34, 42);
        shield.CubicTo(40, 42, 56, 40, 72, 30);
        shield.Close();
        Glyph(c, shield, Palette.TickGreen);
        using var hole = Art.Circle(72, 62, 9);
        using var slot = Art.RoundedPolygon([new(66, 66), new(78, 66), new(81, 88), new(63, 88)], 2f);
        using var key = Art.Union(hole, slot);
        Art.Flat(c, key, SKColors.White, SKColors.White, 0);
        BadgeFinish(c);
    }
}

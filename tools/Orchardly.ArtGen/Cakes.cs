/*
 * Paints ten cakes, each at one of four stages, onto a SkiaSharp canvas that the caller owns. Draw
 * is the way in: it sets the fitting transform, picks a painter from the table by number and puts
 * the canvas state back. A painter works from back to front: plate or board, body, coating, then,
 * for all but the cupcakes, a Toppings queue that sorts overlapping items by depth before painting
 * them. Stages are handled by early returns and stage tests, so the order of statements is both
 * the painting order and the order in which layers appear. With y growing downwards, a larger y on
 * a cake's top means nearer the viewer.
 */
using SkiaSharp;
using static Orchardly.ArtGen.CakeParts;

namespace Orchardly.ArtGen;

/// <summary>
/// The ten cakes a level can bake, 256×256 each, in four stages as the score grows:
/// 1 the bare sponge or base, 2 frosted or filled, 3 decorated, 4 finished with a topper and a sparkle.
/// Each stage paints everything the one before it did and adds its own layer, so the cake
/// visibly grows in place; every cake keeps its own fixed seeds, so sprinkles stay put between stages.
/// </summary>
internal static class Cakes
{
    /// <summary>
    /// Side of the square grid that the coordinates below are written for. Those coordinates are
    /// literal numbers and don't scale with this value, so changing it alone would not resize a
    /// cake.
    /// </summary>
    public const int Size = 256;
    private const float Cx = 128f;

    /// <summary>In file order: cake_1 is the strawberry layer cake, cake_10 the two-tier celebration cake.</summary>
    public static readonly Action<SKCanvas, int>[] All =
    [
        LayerCake, TrayBake, Chiffon, CupcakeTower, SwissRoll,
        FruitTart, Bundt, Cheesecake, FruitSponge, Celebration,
    ];

    /// <summary>
    /// Paints cake <paramref name="number"/> (1 to 10) at <paramref name="stage"/> (1 to 4). The cakes are
    /// laid out on the full 256 grid, plates reaching the bottom edge and toppers the top, so the
    /// whole drawing is fitted a little smaller and lower to keep plates, shadows and sparkles inside.
    /// </summary>
    public static void Draw(SKCanvas c, int number, int stage)
    {
        // A point (x, y) lands at (128 + 0.93 × (x − 128), 4 + 0.93 × y). The grid's left and
        // right edges go to about 9 and 247, and its top and bottom to 4 and about 242, so the
        // spare room is mostly at the bottom.
        const float fit = 0.93f;
        c.Save();
        c.Translate(Cx, 4f);
        c.Scale(fit);
        // Canvas calls apply to a point in reverse order, so this shift runs first and moves the
        // centre line to zero. Scaling then happens about that line, and the first Translate moves
        // it back, which keeps the cake centred.
        c.Translate(-Cx, 0f);
        // Numbers start at 1 and the table at 0, so the table's order is part of the contract:
        // moving an entry changes which cake a number gives.
        All[number - 1](c, stage);
        c.Restore();
    }

    /// <summary>Things on a cake's top, painted back to front by how far down the picture they sit.</summary>
    private sealed class Toppings
    {
        /// <summary>
        /// Order is the list's length at the time of adding, so it counts 0, 1, 2 and breaks ties
        /// in depth. Items of equal depth are painted in the order they were added.
        /// </summary>
        private readonly List<(float Depth, int Order, Action Draw)> _items = [];
        public void Add(float depth, Action draw) => _items.Add((depth, _items.Count, draw));
        /// <summary>
        /// The queued actions run only here, so captured variables are read at this point and
        /// anything they use must still be alive. The list isn't emptied, so a second call would
        /// paint everything again.
        /// </summary>
        public void Draw()
        {
            foreach (var item in _items.OrderBy(i => i.Depth).ThenBy(i => i.Order)) item.Draw();
        }
    }

    /// <summary>
    /// Piece numbers start at 1 here, so Stripe(1) reads entry 0 of the palette's pieces. Loops
    /// elsewhere that index Palette.Pieces directly count from 0.
    /// </summary>
    private static Tint Stripe(int piece) => Palette.Pieces[piece - 1].Tint;

    /// <summary>1: a round strawberry layer cake in pink frosting, piped with cream and crowned with berries.</summary>
    public static void LayerCake(SKCanvas c, int stage)
    {
        Plate(c, Cx, 222, 108);
        // Height of the cake's top at every stage. The bare upper sponge runs from 168 up 44 to
        // 124, and the frosted drum from 218 up 94 to 124, so the toppings fit without any shift
        // between stages.
        const float top = 124;
        // The bare sponges are painted at this stage only. From stage 2 the frosting drum spans
        // the same height with a radius of 90 against 86 and 84, so it would hide them anyway.
        if (stage == 1)
        {
            using var low = Drum(c, Cx, 216, 86, 46, Palette.Sponge);
            Crumb(c, low, Palette.Sponge, 11, 26);
            using var high = Drum(c, Cx, 168, 84, 44, Palette.Sponge);
            Crumb(c, high, Palette.Sponge, 12, 24);
            return;
        }

        using var coat = Drum(c, Cx, 218, 90, 218 - top, Palette.PinkFrosting);
        // Palette-knife swirls in the frosting.
        using (var swoosh = Art.Stroke(Art.Alpha(Palette.PinkFrosting.Light, 0.8f), 3f))
        {
            using var arc = new SKPath();
            arc.AddArc(Ellipse(Cx - 6, top - 1, 44, 11), 200, 120);
            c.DrawPath(arc, swoosh);
            using var arc2 = new SKPath();
            arc2.AddArc(Ellipse(Cx + 20, top + 3, 30, 8), 20, 110);
            c.DrawPath(arc2, swoosh);
        }
        if (stage == 2) return;

        Pearls(c, Cx, 218, 90, 13, 6.5f);
        Sprinkles(c, Cx, 176, 84, 34, 20, 101, coat, 9f);

        var topping = new Toppings();
        foreach (float a in RingAngles(10, 18))
        {
            // Declared inside the loop, so each queued action keeps its own point. The point's y
            // is also the depth, which makes rosettes at the front of the ring overlap those at
            // the back.
            var p = Round(Cx, top, 74, a);
            topping.Add(p.Y, () => Rosette(c, p.X, p.Y, 14, Palette.WhippedCream));
            // A cherry shares its rosette's point. The extra 0.1 of depth places it just after
            // that rosette, yet still before rosettes that sit noticeably nearer the front.
            if (stage == 4 && ((int)MathF.Round(a / 36f)) % 2 == 0)
                topping.Add(p.Y + 0.1f, () => Cherry(c, p.X, p.Y - 10, 7.5f, p.X < Cx ? -1 : 1));
        }
        // The depths here are set by hand, apart from the y each berry is drawn at. The two side
        // berries get 120 and 121 and the middle one 130, so the middle one overlaps both.
        topping.Add(top - 4, () => Strawberry(c, Cx - 24, top - 10, 30, -14));
        topping.Add(top - 3, () => Strawberry(c, Cx + 24, top - 9, 30, 12));
        topping.Add(top + 6, () => Strawberry(c, Cx, top - 2, 32, 2));
        if (stage == 4)
        {
            // Depths of 112 and 110 put the candles before the strawberries, so the berries cover
            // the candle feet. The middle candle has the smallest depth of the three and is
            // painted first.
            topping.Add(top - 12, () => Candle(c, Cx - 40, top - 8, 46, Stripe(1)));
            topping.Add(top - 14, () => Candle(c, Cx, top - 14, 52, Stripe(5)));
            topping.Add(top - 12, () => Candle(c, Cx + 40, top - 8, 46, Stripe(6)));
        }
        topping.Draw();
        if (stage == 4) Sparkles(c, (34, 88, 13), (222, 112, 11), (214, 40, 9), (44, 176, 8));
    }

    /// <summary>2: a square chocolate tray bake with mint frosting, drizzle and berries, under bunting.</summary>
    public static void TrayBake(SKCanvas c, int stage)
    {
        Board(c, 6, 250, 150, 220, 10);
        // The top face is a trapezium: its back edge lies at y 92 and is drawn in by 20 on each
        // side, and its front edge lies at y 142 at full width. The front face continues from
        // there down to 204.
        const float backY = 92, frontY = 142, bottom = 204, l = 24, r = 232, inset = 20;
        // A point on the top face: u runs left to right, v back to front.
        SKPoint On(float u, float v, float lift = 0)
        {
            // Both edges move linearly with v. At v = 0 the row runs from 44 to 212, at v = 1 from
            // 24 to 232. On(0.5, 0.5) gives (128, 117), and a lift of 10 raises that to y 107, the
            // level of the frosting.
            float y = backY + (frontY - backY) * v;
            float left = l + inset * (1 - v), right = r - inset * (1 - v);
            return new SKPoint(left + (right - left) * u, y - lift);
        }

        var b = Palette.Brownie;
        // The front face starts 4 above the edge it shares with the top face. The top face is
        // painted later and covers that strip, so no gap can open between the two.
        using var front = Art.RoundRect(l, frontY - 4, r, bottom, 8);
        Art.DropShadow(c, front, dy: 3f, sigma: 3f, strength: 0.3f);
        using (var paint = Art.Fill(b.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, frontY), new SKPoint(0, bottom),
                [b.Base, b.Dark], SKShaderTileMode.Clamp);
            c.DrawPath(front, paint);
        }
        Crumb(c, front, b, 21, 34, 2.6f);
        using var topFace = Art.RoundedPolygon([On(0, 0), On(1, 0), On(1, 1), On(0, 1)], 6f);
        using (var paint = Art.Fill(b.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, backY), new SKPoint(0, frontY),
                [b.Light, Art.Mix(b.Base, b.Light, 0.4f)], SKShaderTileMode.Clamp);
            c.DrawPath(topFace, paint);
        }
        // The crackled crust of a good brownie.
        using (var crack = Art.Stroke(Art.Alpha(Art.Mix(b.Light, SKColors.White, 0.3f), 0.8f), 2f))
        {
            var dice = new Dice(22);
            // Clipping to the top face matters because a crack reaches 12 to the left and 13 to
            // the right of its rolled point, which near the sides can pass the edge of the
            // brownie.
            Art.Inside(c, topFace, () =>
            {
                for (int i = 0; i < 9; i++)
                {
                    // Each crack takes two rolls, u and then v, from one seeded sequence. Adding a
                    // roll or swapping the two would move the cracks that follow.
                    var p = On(dice.Range(0.08f, 0.92f), dice.Range(0.15f, 0.85f));
                    using var line = new SKPath();
                    line.MoveTo(p.X - 12, p.Y);
                    line.LineTo(p.X - 3, p.Y - 3);
                    line.LineTo(p.X + 5, p.Y + 1);
                    line.LineTo(p.X + 13, p.Y - 2);
                    c.DrawPath(line, crack);
                }
            });
        }
        using (var lip = Art.Stroke(Art.Alpha(b.Light, 0.8f), 2.5f)) c.DrawLine(l + 6, frontY + 1, r - 6, frontY + 1, lip);
        Art.Outline(c, front, b.Line, 3.5f);
        Art.Outline(c, topFace, b.Line, 3.5f);
        if (stage == 1) return;

        // Mint frosting spread thick over the top, bulging a little over the front edge.
        var m = Palette.MintFrosting;
        // Only straight segments may go into this path, because PathPoints hands its raw points on
        // as polygon corners. A curve's control points would be taken for corners too.
        using var spread = new SKPath();
        var p0 = On(0, 0, 10);
        spread.MoveTo(p0);
        spread.LineTo(On(1, 0, 10));
        spread.LineTo(r + 1, frontY - 8);
        spread.LineTo(r + 1, frontY + 8);
        // Walks the lower edge from right to left in steps of 26, so the outline carries on round
        // from the right side without crossing itself. Even steps sit at y 152 and odd ones at
        // 158, which gives the bulging hem once the corners are rounded.
        for (int i = 8; i >= 0; i--)
        {
            float x = l + (r - l) * i / 8f;
            float y = frontY + 8 + (i % 2 == 0 ? 2 : 8);
            spread.LineTo(x, y);
        }
        spread.LineTo(l - 1, frontY - 8);
        spread.Close();
        using var frosting = Art.RoundedPolygon(PathPoints(spread), 6f);
        Art.DropShadow(c, frosting, dy: 3f, sigma: 2f, strength: 0.3f);
        using (var paint = Art.Fill(m.Base))
        {
            // The gradient runs from y 82 to y 158, so the stop at 0.72 falls near 137. That is
            // about where the fold line is drawn at 136, so the frosting starts to darken as it
            // turns over the front edge.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, backY - 10), new SKPoint(0, frontY + 16),
                [m.Light, m.Base, m.Base, m.Dark], [0f, 0.5f, 0.72f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(frosting, paint);
        }
        using (var edge = Art.Stroke(Art.Alpha(m.Dark, 0.8f), 2.5f)) c.DrawLine(l + 4, frontY - 6, r - 4, frontY - 6, edge);
        Art.Outline(c, frosting, m.Line, 3f);
        Art.Gloss(c, frosting, 0.5f);
        if (stage == 2) return;

        Drizzle(c, frosting, l, r, backY - 2, frontY - 16, 16, Palette.Ganache, 3f);
        // The clip is the top face lifted by 10 to the frosting's level, without the part that
        // hangs over the front. The sprinkle centre is lifted by the same 10, to y 107.
        using (var clip = Art.Polygon(On(0, 0, 10), On(1, 0, 10), On(1, 1, 10), On(0, 1, 10)))
            Sprinkles(c, Cx, (backY + frontY) * 0.5f - 10, 96, 24, 24, 202, clip, 9f);

        // The bunting comes before the rosettes are painted, so the back row can overlap the feet
        // of the sticks.
        if (stage == 4)
        {
            // Bunting strung between two sticks at the back corners.
            var lp = On(0.02f, 0.1f, 10);
            var rp = On(0.98f, 0.1f, 10);
            using (var stick = Art.Stroke(Palette.Wood.Line, 5f))
            using (var stickCore = Art.Stroke(Palette.Wood.Light, 2.5f))
            {
                // Both sticks are first drawn 5 wide in the dark colour and then 2.5 wide in the
                // light one, which leaves a dark edge of 1.25 on either side.
                c.DrawLine(lp.X, lp.Y, lp.X, 22, stick);
                c.DrawLine(rp.X, rp.Y, rp.X, 22, stick);
                c.DrawLine(lp.X, lp.Y, lp.X, 22, stickCore);
                c.DrawLine(rp.X, rp.Y, rp.X, 22, stickCore);
            }
            using var rope = new SKPath();
            rope.MoveTo(lp.X, 28);
            // A quadratic curve only goes halfway to its control point. With both ends at 28 and
            // the control at 60, the rope hangs down to 28 + 16 = 44 in the middle.
            rope.QuadTo(Cx, 60, rp.X, 28);
            using (var cord = Art.Stroke(Palette.Ink, 2f)) c.DrawPath(rope, cord);
            using var measure = new SKPathMeasure(rope);
            for (int i = 0; i < 7; i++)
            {
                // Flags are spaced by distance along the rope, not by x. The fractions run from
                // 0.6 / 7.2 = 0.083 to 6.6 / 7.2 = 0.917, so the same margin is left at each
                // stick.
                measure.GetPosition(measure.Length * (i + 0.6f) / 7.2f, out var at);
                using var flag = Art.Polygon(new(at.X - 9, at.Y), new(at.X + 9, at.Y), new(at.X, at.Y + 20));
                // The remainder wraps the colours, so the seventh flag has the colour of the
                // first.
                var t = Palette.Pieces[i % 6].Tint;
                Art.Flat(c, flag, t.Base, t.Line, 2f);
                using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.5f));
                c.DrawCircle(at.X - 2.5f, at.Y + 4.5f, 2.2f, shine);
            }
            Interface.Sparkle(c, lp.X, 20, 9);
            Interface.Sparkle(c, rp.X, 20, 9);
        }

        // A rosette on each square to be cut, with a raspberry on each once it's finished.
        var topping = new Toppings();
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
            {
                // Columns fall at u 0.14, 0.38, 0.62 and 0.86, evenly about the middle, and rows
                // at v 0.30 and 0.75. The lift of 10 stands the rosettes on the frosting, not on
                // the brownie beneath it.
                var p = On(0.14f + col * 0.24f, 0.3f + row * 0.45f, 10);
                topping.Add(p.Y, () => Rosette(c, p.X, p.Y, 12f, Palette.WhippedCream));
                if (stage == 4) topping.Add(p.Y + 0.1f, () => Raspberry(c, p.X, p.Y - 9, 8.5f));
            }
        topping.Draw();
        if (stage == 4) Sparkles(c, (14, 110, 10), (244, 150, 9), (128, 240, 8));
    }

    /// <summary>The corner points of a polygonal path, so it can be rounded.</summary>
    private static SKPoint[] PathPoints(SKPath path) => path.Points.ToArray();

    /// <summary>3: a tall lemon chiffon with its tube hole, lemon glaze, lemon wheels and a sparkler.</summary>
    public static void Chiffon(SKCanvas c, int stage)
    {
        Plate(c, Cx, 218, 98);
        const float bottom = 214, rx = 66, top = 98, holeRx = 15;
        using var body = Drum(c, Cx, bottom, rx, bottom - top, Palette.ChiffonSponge, Palette.SpongeCrust);
        Crumb(c, body, Palette.ChiffonSponge, 31, 30, 2f);
        if (stage >= 2)
        {
            // The glaze is made 2 wider than the sponge so that it covers the sponge's upper edge.
            // It is painted before the tube hole, which would otherwise be iced over.
            using var glaze = DripShape(Cx, top, rx + 2, 8, 9, 22, 58, 33);
            Glaze(c, glaze, Palette.LemonGlaze);
        }
        // The tube hole down the middle.
        using (var hole = Art.Oval(Cx, top, holeRx, holeRx * Tilt + 1))
        {
            using var dark = Art.Fill(Art.Mix(Palette.SpongeCrust.Dark, Palette.Ink, 0.4f));
            c.DrawPath(hole, dark);
            Art.Outline(c, hole, Palette.SpongeCrust.Line, 2.5f);
        }
        if (stage == 2) return;

        var topping = new Toppings();
        // Only stage 2 has returned above, so stage 1 gets here as well. This test keeps its queue
        // empty, and drawing an empty queue paints nothing.
        if (stage >= 3)
        {
            foreach (float a in RingAngles(6, 30))
            {
                var p = Round(Cx, top - 1, 50, a);
                topping.Add(p.Y, () => Wheel(c, p.X, p.Y - 4, 13, Palette.LemonYellow, tilt: 0.7f));
            }
            // Lemon zest over the glaze.
            Zest(topping, c, Cx, top, 22, 62, 34, Palette.LemonYellow.Dark, Palette.PearGreen.Base);
        }
        if (stage == 4)
        {
            // The three leaves form one entry, so they stay together in the order written. The
            // sparkler has a depth 2 greater and is painted over them.
            topping.Add(top - 2, () =>
            {
                Leaf(c, Cx - 6, top - 2, 26, -150);
                Leaf(c, Cx + 6, top - 2, 26, -30);
                Leaf(c, Cx, top, 22, -95);
            });
            topping.Add(top, () => Sparkler(c, Cx, top - 2, 32));
        }
        topping.Draw();
        if (stage == 4) Sparkles(c, (52, 70, 10), (206, 96, 12), (196, 176, 8), (60, 150, 7));
    }

    /// <summary>Short curls of peel scattered over a round top, every third one in the second colour.</summary>
    private static void Zest(Toppings topping, SKCanvas c, float cx, float top, float near, float far, uint seed, SKColor first, SKColor second)
    {
        // All rolls are made while queueing, three for each curl: distance, angle and turn. The
        // result therefore depends on the seed and not on the order in which the queue later
        // paints.
        var dice = new Dice(seed);
        for (int i = 0; i < 14; i++)
        {
            var p = Round(cx, top, dice.Range(near, far), dice.Range(0, 360));
            float turn = dice.Range(0, 180);
            var colour = i % 3 == 0 ? second : first;
            // Taking 20 off the depth moves a curl earlier in the queue than fruit at the same
            // height, so slices tend to lie over the peel.
            topping.Add(p.Y - 20, () =>
            {
                using var paint = Art.Stroke(colour, 2.8f);
                c.Save();
                // The turn is about the curl's own middle, so the path can be written flat, 5 to
                // each side. Save and Restore keep the turn from reaching the next topping.
                c.RotateDegrees(turn, p.X, p.Y);
                using var curl = new SKPath();
                curl.MoveTo(p.X - 5, p.Y);
                curl.QuadTo(p.X, p.Y - 4, p.X + 5, p.Y);
                c.DrawPath(curl, paint);
                c.Restore();
            });
        }
    }

    /// <summary>A sparkler stuck in a cake: a thin rod and a burst of sparks at its tip.</summary>
    private static void Sparkler(SKCanvas c, float x, float bottom, float tipY)
    {
        using (var rod = Art.Stroke(new SKColor(110, 104, 120), 4f)) c.DrawLine(x, bottom, x, tipY, rod);
        using (var coating = Art.Stroke(new SKColor(150, 140, 150), 6f)) c.DrawLine(x, tipY + 30, x, tipY, coating);
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.9f), 9f)) c.DrawCircle(x, tipY, 16, glow);
        using var rays = Art.Stroke(Palette.Gold, 2.2f);
        // Each ray starts 35% of the way from the tip to its outer point. The middle stays free
        // for the burst and the pale core, which are painted afterwards.
        foreach (var p in Art.RegularPoints(x, tipY, 12, 22, 7f))
            c.DrawLine(x + (p.X - x) * 0.35f, tipY + (p.Y - tipY) * 0.35f, p.X, p.Y, rays);
        using var burst = Shapes.Burst(x, tipY, 8, 15, 5, 22f);
        Art.Flat(c, burst, Palette.Gold, Art.Mix(Palette.Gold, Palette.Ink, 0.4f), 1.5f);
        using var core = Shapes.Burst(x, tipY, 8, 8, 3.5f);
        Art.Flat(c, core, Palette.SparkCore, SKColors.Transparent, 0);
    }

    /// <summary>4: a pyramid of six cupcakes: bare domes, then swirls, sprinkles, cherries and a candle.</summary>
    public static void CupcakeTower(SKCanvas c, int stage)
    {
        Plate(c, Cx, 223, 110);
        (float X, float Bottom, Tint Wrapper, Tint Cake, Tint Frosting)[] cakes =
        [
            (Cx, 134, Stripe(5), Palette.Sponge, Palette.PinkFrosting),
            (97, 178, Stripe(1), Palette.Chocolate, Palette.MintFrosting),
            (159, 178, Stripe(6), Palette.Sponge, Palette.LilacFrosting),
            (66, 222, Stripe(4), Palette.Sponge, Palette.WhippedCream),
            (Cx, 222, Stripe(2), Palette.Chocolate, Palette.PinkFrosting),
            (190, 222, Stripe(3), Palette.Sponge, Palette.SkyFondant),
        ];
        // The array lists the upper cupcake first and the bottom row last, with the rows 44 apart.
        // Painting in that order lets each lower row overlap the feet of the row above. The seeds
        // 40 to 45 give each sponge its own crumbs, and only the upper cupcake gets the topper.
        for (int i = 0; i < cakes.Length; i++)
        {
            var (x, b, wrapper, cake, frosting) = cakes[i];
            Cupcake(c, x, b, 60, stage, wrapper, cake, frosting, (uint)(40 + i), topper: i == 0);
        }
        if (stage == 4) Sparkles(c, (40, 120, 11), (218, 112, 10), (196, 40, 8), (60, 50, 7));
    }

    private static void Cupcake(SKCanvas c, float x, float bottom, float w, int stage, Tint wrapper, Tint cake, Tint frosting, uint seed, bool topper)
    {
        // The cup is 30 tall and narrows downwards. A width of 60 gives half widths of 30 at the
        // rim and 22.8 at the foot.
        float top = bottom - 30, hwTop = w * 0.5f, hwBottom = w * 0.38f;
        var paper = Tint.From(Art.Mix(wrapper.Base, SKColors.White, 0.45f), light: 0.5f, dark: 0.25f, line: 0.6f);

        // The sponge dome peeping out of the paper.
        using var dome = new SKPath();
        // The dome's flat base lies 2 below the rim and is hidden by the cup painted next. Its
        // control points are 24 above the rim, but the curve covers only three quarters of the
        // way, so the sponge peaks about 17.5 above it.
        dome.MoveTo(x - hwTop - 2, top + 2);
        dome.CubicTo(x - hwTop - 2, top - 24, x + hwTop + 2, top - 24, x + hwTop + 2, top + 2);
        dome.Close();
        Art.Shaded(c, dome, cake, line: 2.5f, gloss: 0.3f, shadow: false);
        Crumb(c, dome, cake, seed, 6, 1.8f);

        using var cup = Art.Polygon(new(x - hwTop, top), new(x + hwTop, top), new(x + hwBottom, bottom), new(x - hwBottom, bottom));
        Art.DropShadow(c, cup, dy: 3f, sigma: 2f, strength: 0.3f);
        using (var paint = Art.Fill(paper.Base))
        {
            paint.Shader = RoundShade(x - hwTop, x + hwTop, paper);
            c.DrawPath(cup, paint);
        }
        // The seven pleats use one fraction of the half width at both ends, so they lean in with
        // the sides of the cup. For a width of 60 the outermost run from 25 off centre at the rim
        // to 19 at the foot.
        using (var pleat = Art.Stroke(Art.Alpha(wrapper.Base, 0.9f), 3f))
            for (int i = -3; i <= 3; i++)
                c.DrawLine(x + i * hwTop / 3.6f, top + 2, x + i * hwBottom / 3.6f, bottom - 2, pleat);
        using (var rim = Art.Stroke(paper.Line, 3f)) c.DrawLine(x - hwTop, top, x + hwTop, top, rim);
        Art.Outline(c, cup, paper.Line, 2.5f);
        if (stage == 1) return;

        Swirl(c, x, top + 4, w + 2, 46, frosting);
        if (stage == 2) return;

        // Multiplying the seed by 7 gives each cupcake its own sprinkle seed, from 280 to 315,
        // apart from the crumb seeds. No clip path is passed here.
        Sprinkles(c, x, top - 18, w * 0.36f, 13, 6, seed * 7, null, 7.5f);
        if (stage == 3) return;

        if (topper) Candle(c, x + 2, top - 36, 30, Stripe(1), 11f);
        else Cherry(c, x + 3, top - 40, 8, 1);
    }

    /// <summary>5: a swiss roll on a platter: plain rolled sponge, cream spiral, drizzle and rosettes, then cherries and holly.</summary>
    public static void SwissRoll(SKCanvas c, int stage)
    {
        Plate(c, Cx + 6, 212, 118);
        const float left = 62, right = 224, top = 110, bottom = 198, endRx = 26;
        float midY = (top + bottom) * 0.5f, ry = (bottom - top) * 0.5f;
        var crust = Palette.SpongeCrust;

        using var log = new SKPath();
        log.MoveTo(left, top);
        log.LineTo(right - 14, top);
        // The arc starts at the top of a narrow ellipse and sweeps 180 degrees clockwise to its
        // bottom, so the far end bulges out to exactly x 224. The near end is left straight at x
        // 62, since the oval cut face is painted over it.
        log.ArcTo(Ellipse(right - 14, midY, 14, ry), 270, 180, false);
        log.LineTo(left, bottom);
        log.Close();
        Art.DropShadow(c, log, dy: 4f, sigma: 3f, strength: 0.3f);
        using (var paint = Art.Fill(crust.Base))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                [crust.Base, crust.Light, crust.Base, crust.Dark], [0f, 0.25f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(log, paint);
        }
        Crumb(c, log, crust, 51, 30, 2f);
        Art.Outline(c, log, crust.Line, 3.5f);

        // The drizzle goes on before the cut end, which then covers whatever chocolate falls in
        // its area and keeps the spiral clear.
        if (stage >= 3)
            Drizzle(c, log, left + 6, right + 4, top - 6, bottom - 14, 13, Palette.Ganache, 4f);

        // The cut end, showing the spiral.
        using var end = Art.Oval(left, midY, endRx, ry);
        using (var paint = Art.Fill(Palette.Sponge.Base))
        {
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(left - 6, midY - 10), ry * 1.1f,
                [Palette.Sponge.Light, Palette.Sponge.Base, Palette.Sponge.Dark], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(end, paint);
        }
        using var spiral = new SKPath();
        const int turns = 3;
        for (int i = 0; i <= 160; i++)
        {
            // Angle and radius grow together: t runs from 0 to 1 while the angle makes three turns
            // and the radius goes from 0.1 to 0.9 of the oval. The first point is (64.6, 154) and
            // the last (85.4, 154), and the 160 short lines between them look like a smooth curve.
            float t = i / 160f, a = t * turns * MathF.Tau, rr = 0.1f + 0.8f * t;
            var p = new SKPoint(left + MathF.Cos(a) * endRx * rr, midY + MathF.Sin(a) * ry * rr);
            if (i == 0) spiral.MoveTo(p); else spiral.LineTo(p);
        }
        // The clip is needed because the cream is 7 wide: at its outer end it reaches 23.4 + 3.5 =
        // 26.9 from the centre, past the oval's half width of 26.
        Art.Inside(c, end, () =>
        {
            if (stage >= 2)
            {
                using (var cream = Art.Stroke(Palette.WhippedCream.Base, 7f)) c.DrawPath(spiral, cream);
                using (var jam = Art.Stroke(Palette.Jam.Base, 2.2f)) c.DrawPath(spiral, jam);
            }
            else
            {
                using var line = Art.Stroke(crust.Base, 3f);
                c.DrawPath(spiral, line);
            }
        });
        using (var rim = Art.Stroke(crust.Base, 5f)) c.DrawPath(end, rim);
        Art.Outline(c, end, crust.Line, 3f);
        if (stage == 1) return;

        // A dusting of icing sugar on the filled roll.
        DustSugar(c, log, left + 20, right, top, midY, 52);
        if (stage == 2) return;

        var topping = new Toppings();
        for (int i = 0; i < 5; i++)
        {
            float x = left + 36 + i * 32;
            // The rosettes share a depth and so are painted from left to right. Depths a little
            // apart fix the layers on the roll: leaves at top + 1, rosettes at + 2, candles at +
            // 2.5 and cherries at + 3.
            topping.Add(top + 2, () => Rosette(c, x, top + 5, 15f, Palette.WhippedCream));
            if (stage == 4 && i % 2 == 0) topping.Add(top + 3, () => Cherry(c, x, top - 6, 9.5f, i < 2 ? -1 : 1));
        }
        if (stage == 4)
        {
            topping.Add(top + 1, () =>
            {
                Leaf(c, left + 50, top - 1, 26, -140, Palette.LeafGreen);
                Leaf(c, left + 114, top - 1, 26, -40, Palette.LeafGreen);
                Leaf(c, left + 178, top - 1, 26, -140, Palette.LeafGreen);
            });
            // The candles stand at x 146 and 210, halfway between neighbouring rosettes, which are
            // 32 apart.
            topping.Add(top + 2.5f, () => Candle(c, left + 84, top - 2, 46, Stripe(5)));
            topping.Add(top + 2.5f, () => Candle(c, left + 148, top - 2, 46, Stripe(1)));
        }
        topping.Draw();
        if (stage == 4) Sparkles(c, (26, 86, 11), (230, 76, 10), (240, 166, 8), (116, 36, 8));
    }

    /// <summary>
    /// Rolls 40 grains inside the given rectangle and lets the clip path cut off what falls outside
    /// the cake. Each grain takes its x, y and radius from the seeded sequence in that order.
    /// </summary>
    private static void DustSugar(SKCanvas c, SKPath clip, float left, float right, float top, float bottom, uint seed)
    {
        var dice = new Dice(seed);
        using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.85f));
        Art.Inside(c, clip, () =>
        {
            for (int i = 0; i < 40; i++)
                c.DrawCircle(dice.Range(left, right), dice.Range(top, bottom), dice.Range(0.8f, 1.8f), sugar);
        });
    }

    /// <summary>6: a fruit tart: an empty fluted shell, then custard, then rings of fruit, then glaze and a cherry.</summary>
    public static void FruitTart(SKCanvas c, int stage)
    {
        Plate(c, Cx, 214, 116);
        const float bottom = 206, rx = 102, height = 40, top = bottom - height;
        var pastry = Palette.Pastry;
        using var shell = Drum(c, Cx, bottom, rx, height, pastry);
        // The fluting round the side.
        Art.Inside(c, shell, () =>
        {
            for (int i = 1; i < 16; i++)
            {
                // Divides the visible front half into 16 steps of 11.25 degrees, from 168.75 on
                // the left to 11.25 on the right. The ends at 180 and 0 are left out because they
                // are the shell's own outline. Even angles crowd together towards the sides, which
                // makes the wall look round.
                float a = 180f - i * 180f / 16f;
                var upper = Round(Cx, top, rx, a);
                var lower = Round(Cx, bottom, rx, a);
                using var groove = Art.Stroke(Art.Alpha(pastry.Dark, 0.75f), 3f);
                c.DrawLine(upper.X, upper.Y + 2, lower.X, lower.Y, groove);
                using var ridge = Art.Stroke(Art.Alpha(pastry.Light, 0.7f), 2f);
                c.DrawLine(upper.X - 4, upper.Y + 3, lower.X - 4, lower.Y - 1, ridge);
            }
        });
        // The crimped rim and the hollow inside.
        using var hollow = Art.Oval(Cx, top + 1, rx - 12, (rx - 12) * Tilt);
        using (var inside = Art.Fill(pastry.Dark))
        {
            inside.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top - rx * Tilt), new SKPoint(0, top + rx * Tilt),
                [pastry.Base, pastry.Dark, Art.Mix(pastry.Dark, pastry.Line, 0.3f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(hollow, inside);
        }
        using (var rimLine = Art.Stroke(pastry.Line, 2.5f)) c.DrawPath(hollow, rimLine);

        if (stage >= 2)
        {
            var k = Palette.Custard;
            // The custard is 2 narrower than the hollow on each side and its centre is 2 lower, so
            // a strip of the inner wall stays visible behind it and the shell looks deep.
            using var custard = Art.Oval(Cx, top + 3, rx - 14, (rx - 14) * Tilt - 1);
            using (var paint = Art.Fill(k.Base))
            {
                paint.Shader = SKShader.CreateRadialGradient(new SKPoint(Cx - 20, top - 6), rx * 0.9f,
                    [k.Light, k.Base, k.Dark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(custard, paint);
            }
            using (var line = Art.Stroke(k.Line, 2f)) c.DrawPath(custard, line);
            using (var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 3f))
            using (var arc = new SKPath())
            {
                arc.AddArc(Ellipse(Cx - 8, top + 1, 56, 14), 200, 70);
                c.DrawPath(arc, shine);
            }
        }
        if (stage <= 2) return;

        var topping = new Toppings();
        foreach (float a in RingAngles(11, 8))
        {
            var p = Round(Cx, top + 2, 72, a);
            // The cosine turns the ring angle into the last argument: 30 at the right edge, 0 at
            // the front and back, and −30 at the left. The halves on opposite sides therefore
            // mirror each other.
            topping.Add(p.Y, () => StrawberryHalf(c, p.X, p.Y - 3, 25, MathF.Cos(a * MathF.PI / 180f) * 30));
        }
        foreach (float a in RingAngles(6, 30))
        {
            var p = Round(Cx, top + 2, 42, a);
            topping.Add(p.Y, () => Wheel(c, p.X, p.Y - 3, 14, Palette.Kiwi, kiwi: true, tilt: 0.6f));
        }
        // Each berry's offset serves as its depth too. The last one listed has −8 and is painted
        // first, and the one with 3 is painted last, in front of the others.
        foreach (var (dx, dy) in new[] { (-10f, -3f), (10f, -3f), (0f, 3f), (-2f, -8f) })
            topping.Add(top + dy, () => Blueberry(c, Cx + dx, top - 4 + dy, 8.5f));
        if (stage == 4)
        {
            // Piped cream beads all round the rim, and a cream crown with a cherry in the middle.
            foreach (float a in RingAngles(22))
            {
                var p = Round(Cx, top, rx - 6, a);
                topping.Add(p.Y, () => Rosette(c, p.X, p.Y - 2, 7f, Palette.WhippedCream));
            }
            // A depth of top + 10 places the crown after the blueberries, whose greatest depth is
            // top + 3. Inside the entry the leaves come first, then the cream, then the cherry on
            // it.
            topping.Add(top + 10, () =>
            {
                Leaf(c, Cx - 10, top - 8, 28, -165);
                Leaf(c, Cx + 10, top - 8, 28, -15);
                Rosette(c, Cx, top - 8, 18, Palette.WhippedCream);
                Cherry(c, Cx + 2, top - 24, 12, 1);
            });
        }
        topping.Draw();
        if (stage == 4)
        {
            // Apricot glaze catching the light over the fruit, and sugar on the rim.
            using var glint = Art.Stroke(Art.Alpha(SKColors.White, 0.8f), 2.5f);
            // One sequence serves both the glints and the sugar below, so changing the number of
            // glints would also move the sugar. Both follow the toppings, so the shine lies on the
            // fruit. Angles from 180 to 360 keep the glints on the back half.
            var dice = new Dice(61);
            for (int i = 0; i < 10; i++)
            {
                var p = Round(Cx, top - 2, dice.Range(20, 76), dice.Range(180, 360));
                c.DrawLine(p.X - 3, p.Y - 1, p.X + 2, p.Y - 3, glint);
            }
            using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
            for (int i = 0; i < 24; i++)
            {
                // Distances from 92 to 99 keep the sugar on the pastry rim, between the hollow's
                // edge at 90 and the shell's at 102.
                var p = Round(Cx, top + 1, dice.Range(rx - 10, rx - 3), dice.Range(0, 360));
                c.DrawCircle(p.X, p.Y, dice.Range(1f, 2f), sugar);
            }
            Sparkles(c, (26, 130, 11), (230, 124, 10), (188, 80, 9), (66, 90, 8));
        }
    }

    /// <summary>7: a fluted orange bundt: bare, then iced, then candied orange, then berries heaped in the middle.</summary>
    public static void Bundt(SKCanvas c, int stage)
    {
        Plate(c, Cx, 218, 108);
        const float bottom = 210, top = 140, rxBottom = 92, rxTop = 74;
        var g = Palette.BundtGold;
        float ryTop = rxTop * Tilt, ryBottom = rxBottom * Tilt;

        // The ring's outline: flaring out from the top down to the foot.
        using var body = new SKPath();
        // Runs clockwise from the left end of the top: over the back of the upper ellipse, down
        // the right flank, round the front of the lower ellipse and up the left flank. Each piece
        // ends where the next begins, so the closed path has no stray edges.
        body.MoveTo(Cx - rxTop, top);
        body.ArcTo(Ellipse(Cx, top, rxTop, ryTop), 180, 180, false);
        body.CubicTo(Cx + rxTop + 6, top + 30, Cx + rxBottom + 2, bottom - 30, Cx + rxBottom, bottom);
        body.ArcTo(Ellipse(Cx, bottom, rxBottom, ryBottom), 0, 180, false);
        body.CubicTo(Cx - rxBottom - 2, bottom - 30, Cx - rxTop - 6, top + 30, Cx - rxTop, top);
        body.Close();
        Art.DropShadow(c, body, dy: 4f, sigma: 3f, strength: 0.3f);
        using (var paint = Art.Fill(g.Base))
        {
            paint.Shader = RoundShade(Cx - rxBottom, Cx + rxBottom, g);
            c.DrawPath(body, paint);
        }
        // Flutes: alternating lit and shaded bands from the top rim down to the foot.
        Art.Inside(c, body, () =>
        {
            const int flutes = 14;
            for (int i = 0; i < flutes; i++)
            {
                // Fourteen flutes share the front half, each about 12.9 degrees wide, from left to
                // right. a0 is a flute's left edge and a1 its right edge, and a1 equals the next
                // flute's a0, so the bands meet without gaps.
                float a0 = 180f - i * 180f / flutes, a1 = 180f - (i + 1) * 180f / flutes;
                var t0 = Round(Cx, top, rxTop + 4, a0);
                var t1 = Round(Cx, top, rxTop + 4, a1);
                var b0 = Round(Cx, bottom, rxBottom, a0);
                var b1 = Round(Cx, bottom, rxBottom, a1);
                float mid = (a0 + a1) * 0.5f * MathF.PI / 180f;
                float facing = -MathF.Cos(mid);   // the left side faces the light
                using var band = new SKPath();
                band.MoveTo(t0);
                band.LineTo(t1);
                // The control point is moved by up to 3 in the direction of the cosine, to the
                // left on the left half and to the right on the other, so the edges bow outwards.
                // The foot goes 6 too far down on purpose, and the clip trims it.
                band.QuadTo((t1.X + b1.X) * 0.5f + 3 * MathF.Cos(mid), (t1.Y + b1.Y) * 0.5f, b1.X, b1.Y + 6);
                band.LineTo(b0.X, b0.Y + 6);
                band.QuadTo((t0.X + b0.X) * 0.5f + 3 * MathF.Cos(mid), (t0.Y + b0.Y) * 0.5f, t0.X, t0.Y);
                band.Close();
                using var shade = Art.Fill(SKColors.White);
                // The first flute faces the light almost fully and gets an alpha of about 0.65,
                // and the seventh still gets about 0.16. From the eighth on the value is negative,
                // and a faint dark tone replaces the highlight.
                var left = facing > 0 ? Art.Alpha(g.Light, 0.55f * facing + 0.1f) : Art.Alpha(g.Dark, 0.25f);
                var right = Art.Alpha(g.Dark, 0.55f);
                shade.Shader = SKShader.CreateLinearGradient(t0, t1, [left, SKColors.Transparent, right], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(band, shade);
                using var groove = Art.Stroke(Art.Alpha(g.Line, 0.6f), 2f);
                using var edge = new SKPath();
                edge.MoveTo(t1);
                edge.QuadTo((t1.X + b1.X) * 0.5f + 3 * MathF.Cos(mid), (t1.Y + b1.Y) * 0.5f, b1.X, b1.Y + 6);
                // The last flute's right edge is the silhouette, which the body outline draws
                // later, so only the 13 edges between flutes get a groove.
                if (i < flutes - 1) c.DrawPath(edge, groove);
            }
        });
        // The rounded top of the ring, with the hole in the middle.
        using var crown = Art.Oval(Cx, top, rxTop, ryTop);
        using (var paint = Art.Fill(g.Base))
        {
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(Cx - 16, top - 6), rxTop,
                [g.Light, g.Base, g.Dark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(crown, paint);
        }
        using (var edge = Art.Stroke(Art.Alpha(g.Line, 0.5f), 2f)) c.DrawPath(crown, edge);
        Crumb(c, crown, g, 71, 12, 1.8f);
        Art.Outline(c, body, g.Line, 3.5f);

        if (stage >= 2)
        {
            // The icing has to come before the hole below, whose dark oval is painted over it and
            // so stays open in the middle.
            using var icing = DripShape(Cx, top, rxTop + 3, 6, 10, 26, 54, 72, 12f);
            Glaze(c, icing, Palette.SugarGlaze);
        }
        using (var hole = Art.Oval(Cx, top - 1, 22, 7.5f))
        {
            using var dark = Art.Fill(Art.Mix(g.Dark, Palette.Ink, 0.45f));
            c.DrawPath(hole, dark);
            Art.Outline(c, hole, g.Line, 2.5f);
        }
        if (stage <= 2) return;

        var topping = new Toppings();
        foreach (float a in RingAngles(6, 0))
        {
            var p = Round(Cx, top, 50, a);
            topping.Add(p.Y, () => Wheel(c, p.X, p.Y - 4, 15, Palette.OrangePeel, tilt: 0.62f));
        }
        Zest(topping, c, Cx, top, 30, 70, 73, Palette.OrangePeel.Base, Palette.PearGreen.Dark);
        if (stage == 4)
        {
            // The heap is a single queue entry, so its inner order is fixed whatever the ring
            // around it holds: leaves first, then the berries, and the cherry last on top.
            topping.Add(top - 2, () =>
            {
                Leaf(c, Cx - 14, top - 6, 24, -160);
                Leaf(c, Cx + 14, top - 6, 24, -20);
                Raspberry(c, Cx - 12, top - 6, 9);
                Blueberry(c, Cx + 13, top - 5, 8);
                Raspberry(c, Cx + 4, top - 2, 9);
                Blueberry(c, Cx - 2, top - 14, 8);
                Cherry(c, Cx + 3, top - 20, 10, 1);
            });
        }
        topping.Draw();
        if (stage == 4) Sparkles(c, (34, 112, 11), (222, 120, 10), (60, 60, 8), (200, 56, 9));
    }

    /// <summary>8: a blueberry cheesecake: the biscuit base alone, then the cream layer, compote, then cream and mint.</summary>
    public static void Cheesecake(SKCanvas c, int stage)
    {
        Plate(c, Cx, 220, 108);
        const float rx = 90, crustBottom = 214, crustTop = 192, top = 130;
        using var crust = Drum(c, Cx, crustBottom, rx, crustBottom - crustTop, Palette.Biscuit);
        Crumb(c, crust, Palette.Biscuit, 81, 70, 2.4f);
        // The extra crumbs on the upper face are only needed here, because from stage 2 the cream
        // layer covers that face.
        if (stage == 1)
        {
            // The top of the bare base is crumbly too.
            using var face = Art.Oval(Cx, crustTop, rx, rx * Tilt);
            Crumb(c, face, Palette.Biscuit, 82, 60, 2.4f);
            return;
        }

        // The cream starts 2 below the top of the biscuit so that no gap shows, and its height is
        // extended by the same 2 to end exactly at top. Its radius of 88 against 90 leaves a
        // narrow ledge of biscuit.
        using var cream = Drum(c, Cx, crustTop + 2, rx - 2, crustTop + 2 - top, Palette.CheeseCream);
        if (stage == 2) return;

        using var compote = DripShape(Cx, top, rx - 1, 7, 9, 12, 34, 83, 12f);
        Glaze(c, compote, Palette.Compote);
        var topping = new Toppings();
        var dice = new Dice(84);
        for (int i = 0; i < 8; i++)
        {
            // Each berry has its own 45 degree sector and strays from it by at most 12, so
            // neighbours stay at least 21 degrees apart. The angle is rolled before the distance,
            // and that order is part of the fixed picture.
            float angle = i * 45f + dice.Range(-12, 12);
            var p = Round(Cx, top, dice.Range(34, 54), angle);
            topping.Add(p.Y, () => Blueberry(c, p.X, p.Y - 4, 8.5f));
        }
        if (stage == 4)
        {
            foreach (float a in RingAngles(8, 22.5f))
            {
                var p = Round(Cx, top + 2, 76, a);
                topping.Add(p.Y + 1, () => Rosette(c, p.X, p.Y, 16, Palette.WhippedCream));
            }
            topping.Add(top + 2, () =>
            {
                Leaf(c, Cx - 6, top - 6, 30, -150);
                Leaf(c, Cx + 6, top - 6, 30, -30);
                Wheel(c, Cx - 12, top - 4, 15, Palette.LemonYellow, tilt: 0.75f);
                Cherry(c, Cx + 10, top - 10, 12, 1);
            });
        }
        topping.Draw();
        if (stage == 4) Sparkles(c, (34, 104, 11), (224, 96, 10), (214, 176, 8), (64, 60, 8));
    }

    /// <summary>9: a fruit sponge: one plain layer, then jam, cream and the second layer, then cream and strawberries.</summary>
    public static void FruitSponge(SKCanvas c, int stage)
    {
        Plate(c, Cx, 220, 108);
        const float rx = 86;
        using var low = Drum(c, Cx, 214, rx, 38, Palette.Sponge);
        Crumb(c, low, Palette.Sponge, 91, 22);
        if (stage == 1) return;

        // Each layer sinks 1 into the one below to hide the seam. The lower sponge ends at 176,
        // the jam runs from 177 to 170, the cream from 171 to 157, and the upper sponge from 158
        // to 122.
        using var jam = Drum(c, Cx, 177, rx - 1, 7, Palette.Jam, line: 2.5f);
        // Cream squeezed out a little between the layers, in soft bulges.
        var parts = new List<SKPath> { DrumShape(Cx, 171, rx + 2, 14) };
        for (int i = 0; i < 9; i++)
        {
            // The nine bulges go from 170 degrees down to 10 in steps of 20, so they cover only
            // the front half that can be seen.
            var p = Round(Cx, 171, rx - 4, 170 - i * 20f);
            parts.Add(Art.Oval(p.X, p.Y - 4, 11, 8));
        }
        // Merging the band and bulges into one path gives a single outline with no lines where
        // they overlap. The separate parts belong to this method and are disposed once the union
        // has been made.
        using var creamLayer = Art.Union([.. parts]);
        foreach (var part in parts) part.Dispose();
        Art.Shaded(c, creamLayer, Palette.WhippedCream, line: 2.5f, gloss: 0f, shadow: false);
        using var high = Drum(c, Cx, 158, rx, 36, Palette.Sponge);
        Crumb(c, high, Palette.Sponge, 92, 20);
        // This sugar belongs to stage 2 alone. Later stages cover the top with cream, and stage 4
        // dusts again with another seed, after the fruit, so that the grains fall on the berries
        // as well.
        if (stage == 2)
        {
            DustSugarTop(c, Cx, 122, rx, 93);
            return;
        }

        using var creamTop = DripShape(Cx, 121, rx - 2, 5, 8, 8, 20, 94, 12f);
        Glaze(c, creamTop, Palette.WhippedCream, 2.5f);
        var topping = new Toppings();
        foreach (float a in RingAngles(10, 0))
        {
            var p = Round(Cx, 121, 66, a);
            topping.Add(p.Y, () => StrawberryHalf(c, p.X, p.Y - 4, 24, MathF.Cos(a * MathF.PI / 180f) * 25));
        }
        if (stage == 4)
        {
            topping.Add(122, () =>
            {
                Leaf(c, Cx - 10, 116, 26, -165);
                Leaf(c, Cx + 10, 116, 26, -15);
                Strawberry(c, Cx - 16, 106, 28, -20);
                Strawberry(c, Cx + 17, 106, 28, 18);
                Strawberry(c, Cx, 112, 30, 0);
            });
            // A depth of 110 puts both candles before the strawberry heap at 122, so they stand
            // behind it.
            topping.Add(110, () => Candle(c, Cx - 34, 114, 44, Stripe(4)));
            topping.Add(110, () => Candle(c, Cx + 34, 114, 44, Stripe(2)));
        }
        topping.Draw();
        if (stage == 4)
        {
            DustSugarTop(c, Cx, 124, rx, 95);
            Sparkles(c, (32, 98, 11), (226, 92, 10), (218, 176, 8), (128, 40, 8));
        }
    }

    private static void DustSugarTop(SKCanvas c, float cx, float y, float rx, uint seed)
    {
        var dice = new Dice(seed);
        using var sugar = Art.Fill(Art.Alpha(SKColors.White, 0.9f));
        for (int i = 0; i < 36; i++)
        {
            // The square root spreads the grains evenly over the disc, since without it they would
            // crowd in the middle. With a radius of 86, a roll of 0.25 gives a distance of 40,
            // half of the largest, 80, and that inner circle holds a quarter of the area. The 6
            // taken off keeps grains away from the edge.
            var p = Round(cx, y, MathF.Sqrt(dice.Range(0, 1)) * (rx - 6), dice.Range(0, 360));
            c.DrawCircle(p.X, p.Y, dice.Range(0.8f, 1.8f), sugar);
        }
    }

    /// <summary>10: a two-tier celebration cake: bare tiers, lilac icing, ribbons and flowers, then a gold star.</summary>
    public static void Celebration(SKCanvas c, int stage)
    {
        // The gold cake board.
        Drum(c, Cx, 228, 110, 8, Palette.Brass, line: 3f).Dispose();
        // The upper tier's foot is at the same height as the lower tier's top, 150, and the two
        // must be changed together or the tiers will part or sink into each other.
        const float lowBottom = 216, lowTop = 150, highBottom = 150, highTop = 94, lowRx = 86, highRx = 56;
        if (stage == 1)
        {
            using var low = Drum(c, Cx, lowBottom, lowRx, lowBottom - lowTop, Palette.Sponge);
            Crumb(c, low, Palette.Sponge, 101, 28);
            using var high = Drum(c, Cx, highBottom, highRx, highBottom - highTop, Palette.Sponge);
            Crumb(c, high, Palette.Sponge, 102, 18);
            return;
        }

        var icing = Palette.LilacFrosting;
        // The icing wraps the sponge's measurements: 3 wider in radius, 1 lower at the foot and 2
        // higher at the top, here from 217 up to 148. The whole lower tier, flowers included, is
        // finished before the upper one, which may then overlap it.
        using (var low = Drum(c, Cx, lowBottom + 1, lowRx + 3, lowBottom - lowTop + 3, icing))
            if (stage >= 3) Ribbon(c, Cx, lowBottom + 1, lowRx + 3, 14, Palette.PinkFrosting);
        if (stage >= 3)
        {
            // Sugar flowers round the front of the lower tier.
            foreach (float a in new[] { 150f, 120f, 90f, 60f, 30f })
            {
                var p = Round(Cx, lowTop + 28, lowRx + 3, a);
                // The colours mirror about the front flower at 90 degrees: 6, 5, 1, 5, 6. Matching
                // floats exactly works here because the angles come unchanged from the literals in
                // the loop's array.
                int piece = a switch { 150f or 30f => 6, 120f or 60f => 5, _ => 1 };
                SugarFlower(c, p.X, p.Y, 13, Palette.Pieces[piece - 1].Tint);
            }
        }
        using (var high = Drum(c, Cx, highBottom + 1, highRx + 3, highBottom - highTop + 3, icing))
            if (stage >= 3) Ribbon(c, Cx, highBottom + 1, highRx + 3, 11, Palette.PinkFrosting);
        if (stage == 2) return;

        // Both rows sit 2 above the sponge heights because that is where the icing ends, at 148
        // for the lower tier and 92 for the upper.
        Pearls(c, Cx, lowTop - 2, lowRx - 2, 12, 4.5f);
        Pearls(c, Cx, highTop - 2, highRx - 2, 9, 4f);

        if (stage == 4)
        {
            var topping = new Toppings();
            topping.Add(highTop - 6, () => Candle(c, Cx - 30, highTop - 2, 38, Stripe(1), 11f));
            topping.Add(highTop - 6, () => Candle(c, Cx + 30, highTop - 2, 38, Stripe(6), 11f));
            topping.Add(highTop, () => StarTopper(c, Cx, highTop + 2, 26));
            topping.Draw();
            // Confetti falling round it.
            var dice = new Dice(103);
            for (int i = 0; i < 14; i++)
            {
                float x = dice.Range(14, 242), y = dice.Range(20, 200);
                // Drops confetti that would land on the cake, that is below y 70 and less than 96
                // from the centre, so lower pieces remain only near the sides. A dropped piece has
                // used its two position rolls but not the one for its turn, so changing this test
                // also moves the pieces after it.
                if (MathF.Abs(x - Cx) < 96 && y > 70) continue;
                var t = Palette.Pieces[i % 6].Tint;
                c.Save();
                c.RotateDegrees(dice.Range(0, 180), x, y);
                using var bit = Art.RoundRect(x - 5, y - 2.5f, x + 5, y + 2.5f, 1.5f);
                Art.Flat(c, bit, t.Base, t.Line, 1.2f);
                c.Restore();
            }
            Sparkles(c, (30, 126, 11), (226, 118, 12), (88, 34, 9), (176, 62, 8));
        }
    }

    /// <summary>A ribbon round the foot of a tier.</summary>
    private static void Ribbon(SKCanvas c, float cx, float bottom, float rx, float height, Tint t)
    {
        using var band = DrumShape(cx, bottom, rx + 0.5f, height);
        using var back = Art.Oval(cx, bottom - height, rx + 0.5f, (rx + 0.5f) * Tilt);
        // Cutting the upper ellipse out of a short drum leaves only the side wall, with a top edge
        // that curves round the front. Both shapes use the same radius, rx + 0.5, so no slivers
        // remain at the ends, and the extra half lets the band cover the tier's edge.
        using var front = band.Op(back, SKPathOp.Difference);
        using (var paint = Art.Fill(t.Base))
        {
            paint.Shader = RoundShade(cx - rx, cx + rx, t);
            c.DrawPath(front, paint);
        }
        using (var shine = Art.Stroke(Art.Alpha(SKColors.White, 0.6f), 2f))
        using (var arc = new SKPath())
        {
            // Sweeps from 30 to 150 degrees, so the shine follows the front of the ribbon 3 below
            // its upper edge and stops short of the sides.
            arc.AddArc(Ellipse(cx, bottom - height + 3, rx - 2, (rx - 2) * Tilt), 30, 120);
            c.DrawPath(arc, shine);
        }
        Art.Outline(c, front, t.Line, 2.2f);
    }

    /// <summary>A little five-petal sugar flower with a gold middle.</summary>
    private static void SugarFlower(SKCanvas c, float x, float y, float r, Tint t)
    {
        using var flower = Shapes.Flower(x, y, r);
        Art.Shaded(c, flower, t, line: 2f, gloss: 0.6f);
        using var middle = Art.Circle(x, y, r * 0.3f);
        Art.Flat(c, middle, Palette.Gold, Palette.Brass.Line, 1.5f);
    }

    /// <summary>A gold star on a stick, pushed into the top tier.</summary>
    private static void StarTopper(SKCanvas c, float x, float bottom, float r)
    {
        // The star's centre is 58 above the foot of the stick. For the celebration cake that is 96
        // − 58 = 38, and with a radius of 26 the upper point reaches about y 12, still on the
        // grid.
        float starY = bottom - 58;
        using (var stick = Art.Stroke(Palette.Brass.Line, 5f)) c.DrawLine(x, bottom, x, starY, stick);
        using (var stickCore = Art.Stroke(Palette.Brass.Light, 2.5f)) c.DrawLine(x, bottom, x, starY, stickCore);
        // The glow lies over the stick and under the star, so it shows as a halo round the star
        // without washing out its face.
        using (var glow = Art.Blurred(Art.Alpha(Palette.Spark, 0.7f), 8f)) c.DrawCircle(x, starY, r * 1.1f, glow);
        using var star = Shapes.Star(x, starY, r);
        Art.Shaded(c, star, Palette.StarGold, line: 3f, gloss: 1.1f);
        Interface.Sparkle(c, x + r * 0.9f, starY - r * 0.8f, 10);
    }
}

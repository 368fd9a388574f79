/*
 * Paints the farm props, from fruit, hives and vegetables to a scarecrow, barn and hay bale,
 * straight onto the SKCanvas it is handed. Nothing is returned or kept between calls; the methods
 * share only the fixed tints below and the helpers of Art and Palette. Later strokes cover earlier
 * ones, so the order of statements is the depth order: ground shadow, body, inner detail, outline,
 * then whatever lies in front. The hives place their bees through Bee, and the vegetable bed
 * places its plants through CarrotTop, CabbageHead and PumpkinAt. Skia's y grows downward, so
 * heights above an anchor are subtracted from y.
 */
using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The farm along the second stretch of the orchard: plums and lemons for the trees, the
/// vegetable patch with its scarecrow, the beehives on their bench, the red barn and its hay bales.
/// </summary>
internal static partial class Orchard
{
    private static readonly Tint PlumLeaf = Tint.From(new SKColor(96, 158, 84), light: 0.38f, dark: 0.3f, line: 0.6f);
    private static readonly Tint LemonLeaf = Tint.From(new SKColor(58, 148, 76), light: 0.4f, dark: 0.3f, line: 0.6f);
    private static readonly Tint BarnRed = Tint.From(new SKColor(214, 70, 62), light: 0.35f, dark: 0.3f, line: 0.6f);
    private static readonly Tint BarnRoof = Tint.From(new SKColor(128, 82, 92), light: 0.3f, dark: 0.3f, line: 0.6f);
    /// <summary>
    /// Shared by the skeps, the scarecrow's cuffs, the hayloft and the bales, so a change here
    /// recolours them together.
    /// </summary>
    private static readonly Tint Straw = Tint.From(new SKColor(240, 200, 96), light: 0.45f, dark: 0.28f, line: 0.58f);
    /// <summary>
    /// Used as it stands for the cabbage's heart, and mixed with the leaf green for its outer
    /// leaves.
    /// </summary>
    private static readonly Tint Cabbage = Tint.From(new SKColor(150, 210, 110), light: 0.45f, dark: 0.3f, line: 0.6f);
    private static readonly Tint Pumpkin = Tint.From(new SKColor(250, 146, 40), light: 0.4f, dark: 0.3f, line: 0.58f);

    /// <summary>
    /// (x, y) is the plum's centre and r its half height. The stem climbs to 1.3r above the centre,
    /// so a plum of r = 20 needs 26 above it. The line widths are fixed and do not grow with r.
    /// </summary>
    private static void Plum(SKCanvas c, float x, float y, float r)
    {
        using var plum = Art.Oval(x, y, r * 0.86f, r);
        Art.Shaded(c, plum, Palette.PlumPurple, line: 2.5f, gloss: 0.7f);
        // The crease down one side and the dusty bloom on the skin.
        using (var crease = Art.Stroke(Art.Alpha(Palette.PlumPurple.Line, 0.6f), 2f))
            c.DrawArc(new SKRect(x - r * 0.5f, y - r * 0.9f, x + r * 0.4f, y + r * 0.9f), 280, 150, false, crease);
        // The blur grows with r, so the bloom keeps the same softness in proportion on a large
        // plum or a small one.
        using (var bloom = Art.Blurred(Art.Alpha(new SKColor(220, 210, 255), 0.35f), r * 0.3f))
            c.DrawOval(x - r * 0.2f, y - r * 0.2f, r * 0.5f, r * 0.6f, bloom);
        using var stem = Art.Stroke(Palette.StemBrown.Line, 3f);
        // The stem starts at 0.9r, just inside the skin, so no gap shows where it meets the fruit.
        c.DrawLine(x, y - r * 0.9f, x + r * 0.15f, y - r * 1.3f, stem);
    }

    /// <summary>
    /// (x, y) is the centre and turn is in degrees. The tips reach 1.02r + 0.22r = 1.24r to either
    /// side before turning, so r = 20 gives a fruit nearly 50 long.
    /// </summary>
    private static void Lemon(SKCanvas c, float x, float y, float r, float turn)
    {
        c.Save();
        c.RotateDegrees(turn, x, y);
        using var body = Art.Oval(x, y, r * 1.08f, r * 0.8f);
        using var tipA = Art.Circle(x - r * 1.02f, y, r * 0.22f);
        using var tipB = Art.Circle(x + r * 1.02f, y, r * 0.22f);
        // The tips are merged with the body before shading, so the fruit is shaded and outlined as
        // one shape with no seams at the joins.
        using var lemon = Art.Union(body, tipA, tipB);
        Art.Shaded(c, lemon, Palette.LemonYellow, line: 2.5f, gloss: 0.9f);
        // The rotation ends here, before the leaf is drawn, so the leaf keeps its place at the
        // upper right whatever the turn. Without the Restore, the turn would carry on into later
        // drawing.
        c.Restore();
        using var leaf = Art.Oval(x + r * 0.5f, y - r * 0.95f, r * 0.45f, r * 0.2f);
        Art.Flat(c, leaf, LemonLeaf.Base, LemonLeaf.Line, 2f);
    }

    /// <summary>Two straw skeps on a little wooden bench, with bees looping about them. (x, y) is the bench's foot.</summary>
    private static void Beehives(SKCanvas c, float x, float y)
    {
        GroundShadow(c, x + 30, y + 4, 170, 30, 0.32f);
        var wood = Palette.Wood;
        foreach (float lx in new[] { -128f, -44f, 44f, 128f })
        {
            using var leg = Art.RoundRect(x + lx - 7, y - 56, x + lx + 7, y, 4f);
            Art.Shaded(c, leg, wood, line: 2.5f, gloss: 0.2f, shadow: false);
        }
        // The plank comes after the legs and overlaps their top 4 units, which hides the joint.
        using (var plank = Art.RoundRect(x - 156, y - 72, x + 156, y - 52, 7f)) Art.Shaded(c, plank, wood, line: 3f, gloss: 0.4f);

        foreach (float side in new[] { -1f, 1f })
        {
            // The hive's base lies 6 below the plank's top edge (y - 72), so it seems to stand on
            // the board and not behind it.
            float hx = x + side * 74, baseY = y - 66;
            // With centres 148 apart and a half width of 58, the two bases leave a gap of 32
            // between them. A wider half closes it quickly.
            const float half = 58f, height = 124f;
            using var skep = new SKPath();
            skep.MoveTo(hx - half, baseY);
            // The control points lie 6 outside the base, which makes the sides swell before they
            // curve in to the crown; the second curve mirrors this one.
            skep.CubicTo(hx - half - 6, baseY - height * 0.7f, hx - half * 0.55f, baseY - height, hx, baseY - height);
            skep.CubicTo(hx + half * 0.55f, baseY - height, hx + half + 6, baseY - height * 0.7f, hx + half, baseY);
            skep.Close();
            Art.DropShadow(c, skep, dy: 4f, sigma: 3f, strength: 0.3f);
            Art.Body(c, skep, Straw);
            Art.Inside(c, skep, () =>
            {
                // Coils of straw, each a little shaded under its roll.
                using var coil = Art.Stroke(Art.Alpha(Straw.Line, 0.55f), 3.5f);
                using var lit = Art.Stroke(Art.Alpha(SKColors.White, 0.4f), 3f);
                // Climbs from 20 above the base in steps of 22: 20, 42, 64, 86 and 108, so five
                // coils fit under the height of 124.
                for (float cy = baseY - 20; cy > baseY - height; cy -= 22)
                {
                    // Skia measures angles clockwise from the right, so 10 to 170 is the lower
                    // half of the oval and the coil sags. The oval is 20 wider than the hive on
                    // both sides, and relies on Inside to trim its ends.
                    c.DrawArc(new SKRect(hx - half - 20, cy - 18, hx + half + 20, cy + 14), 10, 160, false, coil);
                    // The same oval raised by 10 and drawn only over its upper left, so the light
                    // seems to come from that side.
                    c.DrawArc(new SKRect(hx - half - 20, cy - 28, hx + half + 20, cy + 4), 200, 60, false, lit);
                }
            });
            Art.InnerShade(c, skep, Straw.Dark, 12f, 0.4f);
            // The outline follows the coils and the shade, so its line stays crisp over their
            // ends.
            Art.Outline(c, skep, Straw.Line, 3.5f);
            using var door = new SKPath();
            door.MoveTo(hx - 14, baseY);
            door.LineTo(hx - 14, baseY - 10);
            // The arc's box is centred on baseY - 10 with a radius of 14. Starting at 180 degrees
            // it picks up exactly where the last line ended, goes over the top and comes down at
            // hx + 14, giving a door 24 high.
            door.ArcTo(new SKRect(hx - 14, baseY - 24, hx + 14, baseY + 4), 180, 180, false);
            door.LineTo(hx + 14, baseY);
            door.Close();
            using (var dark = Art.Fill(new SKColor(92, 56, 40))) c.DrawPath(door, dark);
        }

        // Bees on a looping flight, dotted behind them.
        var dice = new Dice(0xBEE5u);
        using (var trail = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 2.5f))
        {
            trail.PathEffect = SKPathEffect.CreateDash([6f, 8f], 0);
            using var loop = new SKPath();
            loop.MoveTo(x - 40, y - 210);
            // The two curves share the point (x + 10, y - 250). The flight's ends are repeated as
            // bee positions below, so move them together.
            loop.CubicTo(x - 150, y - 300, x + 40, y - 330, x + 10, y - 250);
            loop.CubicTo(x - 10, y - 200, x + 120, y - 220, x + 150, y - 280);
            c.DrawPath(loop, trail);
        }
        // The first two bees sit on the ends of the dotted flight; the third flies apart from it.
        // They come after the trail, so its ends are hidden beneath them.
        foreach (var (bx, by) in new[] { (x - 40f, y - 210f), (x + 150f, y - 280f), (x + 200f, y - 160f) })
            Bee(c, bx, by, dice.Range(-20, 20));
    }

    /// <summary>
    /// Draws a bee of fixed size, 26 by 18 in the body, centred on (x, y) and turned about that
    /// point by turn degrees.
    /// </summary>
    private static void Bee(SKCanvas c, float x, float y, float turn)
    {
        c.Save();
        c.RotateDegrees(turn, x, y);
        using (var wings = Art.Fill(Art.Alpha(SKColors.White, 0.85f)))
        using (var wingLine = Art.Stroke(Art.Alpha(new SKColor(120, 140, 170), 0.8f), 1.8f))
        {
            // The wings go down before the body, which then covers their roots. Both fills precede
            // both outlines, so neither wing's fill hides the other's line.
            c.DrawOval(x - 5, y - 11, 7, 10, wings);
            c.DrawOval(x + 6, y - 10, 6, 9, wings);
            c.DrawOval(x - 5, y - 11, 7, 10, wingLine);
            c.DrawOval(x + 6, y - 10, 6, 9, wingLine);
        }
        using var body = Art.Oval(x, y, 13, 9);
        Art.Body(c, body, Palette.Honey);
        Art.Inside(c, body, () =>
        {
            using var band = Art.Fill(new SKColor(70, 44, 40));
            // The bands run from y - 10 to y + 10, a little beyond the body's half height of 9,
            // and Inside cuts them to its curve.
            c.DrawRect(x - 3, y - 10, 5, 20, band);
            c.DrawRect(x + 6, y - 10, 4, 20, band);
        });
        Art.Outline(c, body, new SKColor(70, 44, 40), 2f);
        c.Restore();
    }

    /// <summary>
    /// A raised vegetable bed edged with planks: a row of cabbages, a row of carrot tops and a row of
    /// pumpkins on their vine. (x, y) is the middle of its front edge; it is w wide and h deep.
    /// </summary>
    private static void VegetablePatch(SKCanvas c, float x, float y, float w, float h)
    {
        // One dice serves the three rows in turn, so an extra roll in an earlier row also changes
        // the rolls that reach the later ones.
        var dice = new Dice(0x7E6Eu);
        float left = x - w / 2, right = x + w / 2, top = y - h;
        GroundShadow(c, x + 16, y + 4, w * 0.55f, 26, 0.3f);
        using var frame = Art.RoundRect(left, top, right, y, 18f);
        Art.Shaded(c, frame, Palette.Wood, line: 3.5f, gloss: 0.2f);
        // The soil is inset 14 at the back but 18 at the front, so the front plank looks thicker.
        // The 32 taken from h in the row sums is these two insets together.
        using var soil = Art.RoundRect(left + 16, top + 14, right - 16, y - 18, 12f);
        Art.Body(c, soil, Palette.Soil);
        Art.InnerShade(c, soil, Palette.Soil.Dark, 14f, 0.6f);
        // The furrows.
        using (var furrow = Art.Stroke(Art.Alpha(Palette.Soil.Dark, 0.8f), 5f))
        using (var ridge = Art.Stroke(Art.Alpha(Palette.Soil.Light, 0.5f), 3f))
            for (int i = 1; i <= 3; i++)
            {
                // Dividing by 3.3 keeps the third furrow off the front plank. With h = 232 the
                // soil is 200 deep and the furrows' base heights fall about 61, 121 and 182 into
                // it.
                float fy = top + 14 + (h - 32) * i / 3.3f;
                c.DrawLine(left + 34, fy + 10, right - 34, fy + 10, furrow);
                c.DrawLine(left + 34, fy + 15, right - 34, fy + 15, ridge);
            }
        using (var nail = Art.Fill(Palette.Wood.Line))
            foreach (float nx in new[] { left + 10, right - 10 })
                foreach (float ny in new[] { top + 10, y - 12 })
                    c.DrawCircle(nx, ny, 3f, nail);

        // Back to front: carrot tops, a row of cabbages, pumpkins on a curling vine.
        int across = (int)((w - 80) / 62);
        // Stretches the spacing so that whole slots fill the width: w = 400 gives 320 / 62, cut to
        // 5 slots, each 64 wide. The bed must be at least 142 wide, or there are no slots to
        // divide by.
        float step = (w - 80) / across;
        // These repeat the furrow formula for i = 1, 2 and 3, so a change to one must be made in
        // the other or the plants leave their furrows.
        float row1 = top + 14 + (h - 32) / 3.3f, row2 = top + 14 + (h - 32) * 2 / 3.3f, row3 = top + 14 + (h - 32) * 3 / 3.3f;
        // Carrots stand in the middle of the slots, while the cabbages below stand on the slot
        // edges, one more in number. The carrots therefore show through the gaps between the
        // cabbages in front.
        for (int i = 0; i < across; i++)
            CarrotTop(c, left + 40 + (i + 0.5f) * step + dice.Range(-4, 4), row1 + 4, dice.Next());
        for (int i = 0; i <= across; i++)
            CabbageHead(c, left + 40 + i * step + dice.Range(-4, 4), row2, 22f + dice.Range(-2, 3));
        using (var vine = Art.Stroke(Palette.Leaf.Line, 4f))
        using (var curl = new SKPath())
        {
            curl.MoveTo(left + 30, row3);
            // Each pass adds one arch 60 wide. A quadratic curve reaches half way to its control
            // point, so the 16 lifts the vine by 8.
            for (float vx = left + 30; vx < right - 40; vx += 60)
                curl.QuadTo(vx + 30, row3 - 16, vx + 60, row3);
            c.DrawPath(curl, vine);
        }
        // Every second slot edge gets a pumpkin: with 5 slots, that is edges 0, 2 and 4.
        for (int i = 0; i <= across; i += 2)
        {
            // The shift is rolled once and shared, so the leaf stays 30 to the left of its
            // pumpkin.
            float vx = left + 44 + i * step + dice.Range(-6, 6);
            using var leaf = Art.Oval(vx - 24, row3 - 4, 14, 9);
            Art.Flat(c, leaf, Palette.Leaf.Base, Palette.Leaf.Line, 2f);
            PumpkinAt(c, vx + 6, row3 + 4, 20f + dice.Range(-2, 4));
        }
    }

    /// <summary>
    /// Layers a ruffled flower shape of 1.1r under a round heart of 0.6r, raised by 2 so that more
    /// of the leaves show in front.
    /// </summary>
    private static void CabbageHead(SKCanvas c, float x, float y, float r)
    {
        using var outer = Shapes.Flower(x, y, r * 1.1f);
        Art.Shaded(c, outer, Tint.From(Art.Mix(Cabbage.Base, Palette.Leaf.Base, 0.4f), light: 0.4f, dark: 0.3f, line: 0.6f), line: 2.5f, gloss: 0.3f);
        using var heart = Art.Circle(x, y - 2, r * 0.6f);
        // No shadow here, since the heart rests on its own leaves and not on the soil.
        Art.Shaded(c, heart, Cabbage, line: 2.2f, gloss: 0.7f, shadow: false);
        using var vein = Art.Stroke(Art.Alpha(Cabbage.Line, 0.5f), 2f);
        c.DrawArc(new SKRect(x - r * 0.4f, y - r * 0.5f, x + r * 0.4f, y + r * 0.3f), 200, 140, false, vein);
    }

    /// <summary>
    /// Draws one carrot's shoulder with four fronds springing from (x, y). The seed shapes this
    /// plant alone, so the rolls made here do not disturb the bed's own dice.
    /// </summary>
    private static void CarrotTop(SKCanvas c, float x, float y, uint seed)
    {
        // Setting the lowest bit keeps the seed from being zero. Neighbouring seeds such as 8 and
        // 9 therefore grow the same plant.
        var dice = new Dice(seed | 1u);
        using (var shoulder = Art.Oval(x, y + 2, 9, 6)) Art.Shaded(c, shoulder, Palette.OrangePeel, line: 2f, gloss: 0.6f, shadow: false);
        for (int i = 0; i < 4; i++)
        {
            // The fronds fan out from left to right, leaning -14, -5, 4 and 13 before a jitter of
            // up to 3.
            float lean = -14 + i * 9 + dice.Range(-3, 3), h = dice.Range(26, 36);
            using var frond = new SKPath();
            frond.MoveTo(x, y);
            frond.QuadTo(x + lean * 0.3f, y - h * 0.6f, x + lean, y - h);
            // A stroke of 6 under one of 3 leaves a rim of 1.5 on both sides, which outlines an
            // open curve without building a closed shape.
            using (var outline = Art.Stroke(Palette.PearLeaf.Line, 6f)) c.DrawPath(frond, outline);
            using (var fill = Art.Stroke(Palette.PearLeaf.Base, 3f)) c.DrawPath(frond, fill);
        }
    }

    /// <summary>
    /// Joins three overlapping ovals into one ribbed fruit centred on (x, y). It reaches 0.5r +
    /// 0.62r = 1.12r to either side, so r = 20 is about 45 wide.
    /// </summary>
    private static void PumpkinAt(SKCanvas c, float x, float y, float r)
    {
        var parts = new List<SKPath>();
        for (int i = -1; i <= 1; i++) parts.Add(Art.Oval(x + i * r * 0.5f, y, r * 0.62f, r * 0.78f));
        using var pumpkin = Art.Union([.. parts]);
        // The lobes are only needed until Union has built the merged path, so they are released
        // here; pumpkin has its own using.
        foreach (var p in parts) p.Dispose();
        Art.Shaded(c, pumpkin, Pumpkin, line: 2.5f, gloss: 0.7f);
        using (var rib = Art.Stroke(Art.Alpha(Pumpkin.Line, 0.55f), 2f))
        {
            // The ribs lie at a quarter of r, midway between the centres of neighbouring lobes.
            c.DrawLine(x - r * 0.25f, y - r * 0.6f, x - r * 0.25f, y + r * 0.6f, rib);
            c.DrawLine(x + r * 0.25f, y - r * 0.6f, x + r * 0.25f, y + r * 0.6f, rib);
        }
        // The stem's foot at 0.6r lies below the fruit's top at 0.78r, so the two overlap.
        using var stem = Art.RoundRect(x - 3, y - r * 0.95f, x + 4, y - r * 0.6f, 2f);
        Art.Flat(c, stem, Palette.StemBrown.Base, Palette.StemBrown.Line, 2f);
    }

    /// <summary>A friendly scarecrow on its post: straw hat, sack face, a gingham shirt on the crossbar.</summary>
    private static void Scarecrow(SKCanvas c, float x, float y)
    {
        GroundShadow(c, x + 20, y + 2, 50, 12, 0.3f);
        // The post ends inside the circle of the head, which is painted later and hides its top.
        using (var post = Art.RoundRect(x - 7, y - 190, x + 7, y, 5f)) Art.Shaded(c, post, Palette.Wood, line: 3f, gloss: 0.2f, shadow: false);
        using (var bar = Art.RoundRect(x - 84, y - 160, x + 84, y - 146, 6f)) Art.Shaded(c, bar, Palette.Wood, line: 3f, gloss: 0.2f);
        // Straw tufts at the cuffs and under the shirt.
        using (var tuft = Art.Stroke(Straw.Base, 4f))
        using (var tuftLine = Art.Stroke(Straw.Line, 7f))
            foreach (var (tx, ty, dx) in new[] { (x - 84f, y - 152f, -1f), (x + 84f, y - 152f, 1f) })
                for (int i = -1; i <= 1; i++)
                {
                    // The straws end at 3 above and 6 and 15 below the bar's middle, so the tufts
                    // droop. The wide dark line goes first and the narrow one leaves it showing as
                    // a rim.
                    c.DrawLine(tx, ty, tx + dx * 16, ty + i * 9 + 6, tuftLine);
                    c.DrawLine(tx, ty, tx + dx * 16, ty + i * 9 + 6, tuft);
                }
        using var shirt = Art.RoundedPolygon(
            [new(x - 80, y - 166), new(x + 80, y - 166), new(x + 78, y - 138), new(x + 38, y - 134), new(x + 42, y - 76), new(x - 42, y - 76), new(x - 38, y - 134), new(x - 78, y - 138)], 8f);
        Art.Body(c, shirt, Palette.Gingham);
        Art.Inside(c, shirt, () =>
        {
            using var check = Art.Fill(Art.Alpha(SKColors.White, 0.45f));
            // Stripes 7 wide repeat every 16 in both directions. Where two cross, the 45% white is
            // laid twice and comes to about 70%, which makes the gingham's lighter squares.
            for (float gx = x - 84; gx < x + 84; gx += 16) c.DrawRect(gx, y - 170, 7, 100, check);
            for (float gy = y - 170; gy < y - 70; gy += 16) c.DrawRect(x - 84, gy, 170, 7, check);
        });
        Art.Outline(c, shirt, Palette.Gingham.Line, 3f);
        using (var patch = Art.RoundRect(x + 10, y - 120, x + 32, y - 98, 4f)) Art.Flat(c, patch, Palette.SkyFondant.Base, Palette.SkyFondant.Line, 2f);

        // The face and the hat are measured from this head centre, so they move with it; the shirt
        // and post are measured from y.
        float hy = y - 196;
        using var head = Art.Circle(x, hy, 30f);
        Art.Shaded(c, head, Palette.Cream, line: 3f, gloss: 0.3f, shadow: false);
        using (var ink = Art.Fill(Palette.Ink))
        {
            c.DrawCircle(x - 10, hy - 2, 4f, ink);
            c.DrawCircle(x + 10, hy - 2, 4f, ink);
        }
        using (var smile = Art.Stroke(Palette.Ink, 2.5f))
        {
            smile.PathEffect = SKPathEffect.CreateDash([4f, 4f], 0);
            // From 20 to 160 degrees runs along the bottom of the oval, which turns the mouth up
            // into a smile.
            c.DrawArc(new SKRect(x - 14, hy - 6, x + 14, hy + 16), 20, 140, false, smile);
        }
        using (var cheek = Art.Blurred(Art.Alpha(new SKColor(255, 120, 120), 0.4f), 3f))
        {
            c.DrawCircle(x - 18, hy + 8, 5f, cheek);
            c.DrawCircle(x + 18, hy + 8, 5f, cheek);
        }
        // The brim covers the top of the head down to hy - 10, and the eyes start at hy - 6.
        // Lowering it by more than 4 would cover them.
        using var brim = Art.Oval(x, hy - 22, 52, 12);
        Art.Shaded(c, brim, Palette.Wicker, line: 3f, gloss: 0.3f, shadow: true);
        using var crown = Art.RoundRect(x - 26, hy - 56, x + 26, hy - 20, 10f);
        Art.Shaded(c, crown, Palette.Wicker, line: 3f, gloss: 0.5f, shadow: false);
        using (var band = Art.RoundRect(x - 26, hy - 32, x + 26, hy - 22, 3f)) Art.Flat(c, band, Palette.Gingham.Base, Palette.Gingham.Line, 2f);
    }

    /// <summary>
    /// The red barn: plank walls trimmed in white, a gambrel roof, a big double door braced with
    /// white crosses, a hayloft with straw poking out, and a weathervane. (x, y) is the foot of its front.
    /// </summary>
    private static void Barn(SKCanvas c, float x, float y)
    {
        const float half = 150f, wall = 200f;
        // The barn has one fixed size: the eaves are 200 above the foot, the knees of the gable
        // 296 and the ridge 370. The parts below are placed from these levels.
        float eave = y - wall, knee = eave - 96, ridge = eave - 170;
        GroundShadow(c, x + 44, y + 6, 220, 40, 0.34f);

        using var front = new SKPath();
        front.MoveTo(x - half, y);
        front.LineTo(x - half, eave);
        // The knee stands at 0.72 of the half width, 108 from the middle. The steep slope below it
        // and the flatter one above make the gambrel shape, and the roof line repeats the same
        // factor.
        front.LineTo(x - half * 0.72f, knee);
        front.LineTo(x, ridge);
        front.LineTo(x + half * 0.72f, knee);
        front.LineTo(x + half, eave);
        front.LineTo(x + half, y);
        front.Close();
        Art.DropShadow(c, front, dy: 4f, sigma: 4f, strength: 0.3f);
        Art.Body(c, front, BarnRed);
        Art.Inside(c, front, () =>
        {
            using var plank = Art.Stroke(Art.Alpha(BarnRed.Line, 0.35f), 2.5f);
            // The boards run the full height from ridge to foot, and Inside cuts them to the
            // gable's slopes.
            for (float px = x - half + 24; px < x + half; px += 24) c.DrawLine(px, ridge, px, y, plank);
            using var shade = Art.Fill(SKColors.White);
            // A veil across the whole wall: white at the left, nothing in the middle, dark red at
            // the right. It rounds off the light without touching the planks at the centre.
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(x - half, 0), new SKPoint(x + half, 0),
                [Art.Alpha(SKColors.White, 0.25f), SKColors.White.WithAlpha(0), Art.Alpha(BarnRed.Dark, 0.7f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x - half, ridge, half * 2, y - ridge, shade);
        });
        Art.Outline(c, front, BarnRed.Line, 4f);

        // The roof: the gambrel's two slopes each side, shingled, overhanging the gable.
        using var roofLine = new SKPath();
        // An open line just outside the gable, 22 beyond the walls and 10 below the eaves. Thick
        // gives it the width of a roof, so it must stay open along the bottom.
        roofLine.MoveTo(x - half - 22, eave + 10);
        roofLine.LineTo(x - half * 0.72f - 14, knee - 6);
        roofLine.LineTo(x, ridge - 14);
        roofLine.LineTo(x + half * 0.72f + 14, knee - 6);
        roofLine.LineTo(x + half + 22, eave + 10);
        using var roof = Art.Thick(roofLine, 30f);
        Art.Shaded(c, roof, BarnRoof, line: 3.5f, gloss: 0.4f);
        Art.Inside(c, roof, () =>
        {
            using var shingle = Art.Stroke(Art.Alpha(BarnRoof.Line, 0.45f), 2.5f);
            using var dashes = Art.Stroke(Art.Alpha(BarnRoof.Line, 0.45f), 2.5f);
            dashes.PathEffect = SKPathEffect.CreateDash([3f, 15f], 0);
            // The dashes follow the roof's own centre line, 3 drawn and 15 skipped, so the marks
            // bend with the slopes.
            c.DrawPath(roofLine, dashes);
        });

        // White trim along the corners and under the eaves.
        using (var trim = Art.Stroke(Palette.Icing, 9f))
        {
            // Set in by 5 with a width of 9, the trim stays just within the wall's edge.
            c.DrawLine(x - half + 5, y - 2, x - half + 5, eave + 8, trim);
            c.DrawLine(x + half - 5, y - 2, x + half - 5, eave + 8, trim);
            c.DrawLine(x - half + 5, eave + 8, x + half - 5, eave + 8, trim);
        }

        // The double door, each leaf braced with a white X.
        foreach (float side in new[] { -1f, 1f })
        {
            // Side -1 takes the 72 to the left of the middle and side 1 the 72 to the right. The
            // inset of 2 on each leaf leaves a slit of 4 between them.
            float l = side < 0 ? x - 72 : x, r = side < 0 ? x : x + 72;
            using var leaf = Art.RoundRect(l + 2, y - 134, r - 2, y, 4f);
            Art.Shaded(c, leaf, Tint.From(Art.Mix(BarnRed.Base, BarnRed.Dark, 0.3f), light: 0.3f, dark: 0.3f, line: 0.6f), line: 3f, gloss: 0.2f, shadow: false);
            using var brace = Art.Stroke(Palette.Icing, 8f);
            // Flat ends keep the diagonals from poking out through the white frame, whose corners
            // they run into.
            brace.StrokeCap = SKStrokeCap.Butt;
            c.DrawRect(new SKRect(l + 8, y - 128, r - 8, y - 6), brace);
            c.DrawLine(l + 10, y - 126, r - 10, y - 8, brace);
            c.DrawLine(r - 10, y - 126, l + 10, y - 8, brace);
            Art.Outline(c, leaf, BarnRed.Line, 3f);
        }
        // The lintel's lower edge meets the top of the door at y - 134, and it reaches 10 past the
        // leaves on both sides.
        using (var lintel = Art.RoundRect(x - 82, y - 148, x + 82, y - 134, 5f)) Art.Flat(c, lintel, Palette.Icing, BarnRed.Line, 2.5f);

        // The hayloft up in the gable, with straw spilling over its sill.
        using (var loft = Art.RoundRect(x - 36, eave - 84, x + 36, eave - 12, 6f))
        {
            Art.Flat(c, loft, new SKColor(96, 52, 46), BarnRed.Line, 3f);
            using var frame = Art.Stroke(Palette.Icing, 7f);
            // The white frame is stroked along the loft's own edge and is wide enough to cover the
            // thin line drawn there by Flat.
            c.DrawPath(loft, frame);
        }
        var dice = new Dice(0xBA27u);
        using (var hay = Art.Stroke(Straw.Base, 4f))
        using (var hayLine = Art.Stroke(Straw.Line, 6.5f))
            for (int i = 0; i < 11; i++)
            {
                float hx = x - 30 + i * 6, hy = eave - 20;
                // The lower ends fall between eave - 12, which is the sill, and eave + 2, so the
                // straw hangs over the edge by up to 14.
                float tx = hx + dice.Range(-12, 12), ty = hy + dice.Range(8, 22);
                c.DrawLine(hx, hy - dice.Range(10, 30), tx, ty, hayLine);
                c.DrawLine(hx, hy - dice.Range(10, 30), tx, ty, hay);
            }
        // Two small windows either side of the door.
        foreach (float side in new[] { -1f, 1f })
        {
            // At 112 with a half width of 20, the window spans 92 to 132, clear of the lintel's
            // end at 82 and the wall's corner at 150.
            float wx = x + side * 112;
            using var pane = Art.RoundRect(wx - 20, eave + 34, wx + 20, eave + 74, 4f);
            Art.Flat(c, pane, Palette.SkyFondant.Light, BarnRed.Line, 3f);
            using var cross = Art.Stroke(Palette.Icing, 5f);
            c.DrawPath(pane, cross);
            c.DrawLine(wx, eave + 34, wx, eave + 74, cross);
            c.DrawLine(wx - 20, eave + 54, wx + 20, eave + 54, cross);
        }

        // The weathervane: a little arrow over the ridge.
        using (var rod = Art.Stroke(Palette.Ink, 3.5f)) c.DrawLine(x, ridge - 26, x, ridge - 80, rod);
        // The shaft is 8 thick and the head 24 tall, both centred on ridge - 62, with the point to
        // the right.
        using (var arrow = Art.Polygon(new(x - 34, ridge - 66), new(x + 20, ridge - 66), new(x + 20, ridge - 74), new(x + 36, ridge - 62), new(x + 20, ridge - 50), new(x + 20, ridge - 58), new(x - 34, ridge - 58)))
            Art.Flat(c, arrow, Palette.Brass.Base, Palette.Brass.Line, 2.5f);
        // The knob comes last and covers the foot of the rod, which starts at ridge - 26.
        using (var knob = Art.Circle(x, ridge - 30, 6f)) Art.Shaded(c, knob, Palette.Brass, line: 2f, gloss: 1f, shadow: false);
    }

    /// <summary>A round bale of hay lying on its side, its rolled face turned to us. (x, y) is where it meets the ground.</summary>
    private static void HayBale(SKCanvas c, float x, float y, float r)
    {
        GroundShadow(c, x + r * 0.2f, y + 2, r * 1.4f, r * 0.28f, 0.32f);
        // The body's right end lies on the face's centre line, so the face hides it and only the
        // left side shows. For r = 50 the body is 75 wide and 95 high.
        using var body = Art.RoundRect(x - r * 1.3f, y - r * 1.9f, x + r * 0.2f, y, r * 0.5f);
        Art.Body(c, body, Straw);
        Art.Inside(c, body, () =>
        {
            using var strand = Art.Stroke(Art.Alpha(Straw.Line, 0.35f), 2.5f);
            // The spacing is a fixed 11, so a larger bale shows more strands, not wider gaps: r =
            // 50 gives nine.
            for (float sy = y - r * 1.8f; sy < y; sy += 11) c.DrawLine(x - r * 1.3f, sy, x, sy + 4, strand);
        });
        Art.Outline(c, body, Straw.Line, 3f);
        using var face = Art.Oval(x + r * 0.2f, y - r * 0.95f, r * 0.78f, r * 0.95f);
        // Mixed a little towards white, so the cut face stands out from the body behind it.
        Art.Shaded(c, face, Tint.From(Art.Mix(Straw.Base, SKColors.White, 0.15f), light: 0.4f, dark: 0.25f, line: 0.58f), line: 3f, gloss: 0.3f, shadow: false);
        using var spiral = new SKPath();
        for (int i = 0; i <= 60; i++)
        {
            // t runs from 0 to 1 while the angle makes three full turns, 20 points to a turn, fine
            // enough for straight pieces to look curved.
            float t = i / 60f, a = t * 3f * MathF.Tau;
            // The radius grows with t, from the centre out to 0.7r across and 0.86r up. Both are
            // less than the face's 0.78r and 0.95r, so the spiral needs no trimming.
            float px = x + r * 0.2f + MathF.Cos(a) * r * 0.7f * t, py = y - r * 0.95f + MathF.Sin(a) * r * 0.86f * t;
            if (i == 0) spiral.MoveTo(px, py); else spiral.LineTo(px, py);
        }
        using var line = Art.Stroke(Art.Alpha(Straw.Line, 0.6f), 2.5f);
        c.DrawPath(spiral, line);
    }
}

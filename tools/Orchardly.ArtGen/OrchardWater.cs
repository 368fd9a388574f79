/*
 * Draws the map's water and answers, through InWater, whether a point lies in it. Across takes a
 * crossing's place and direction from the path (Along and Heading) and builds a Watercourse, which
 * samples its curve once into Line for the distance test, the ripples and the plants. Brooks
 * builds the three watercourses on first use and keeps them. Pond and Waterfall draw their ovals
 * from the same centres and radii that InWater tests, so resizing one changes both. Painting runs
 * back to front, and random details come from seeded Dice, so an added or reordered draw shifts
 * the later ones from the same Dice.
 */
using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// The map's water: the stream by the windmill with its footbridge, the brook falling from the
/// rocks with its stepping stones, the pond in the blossom, and the chocolate river with its wafer
/// bridge. Each crossing sits where the level path crosses, turned along the path, so the path's
/// dots walk over the bridge or the stones.
/// </summary>
internal static partial class Orchard
{
    /// <summary>
    /// A new value needs its own cases: Colours falls back to the blue water set, while the switch
    /// in Draw falls back to marshmallows and the wafer bridge.
    /// </summary>
    private enum Flow { Stream, Brook, Chocolate }

    /// <summary>
    /// One watercourse across the meadow: its middle line (a start point and then two cubic curves,
    /// the first ending at the crossing), how wide it runs, and where the path crosses it.
    /// </summary>
    private sealed class Watercourse
    {
        public readonly Flow Kind;
        public readonly float Wide;
        /// <summary>
        /// The path level whose step to the next level passes over the water. Draw hands it to
        /// Heading and SteppingStones, so it must be the level that Crossing was computed from.
        /// </summary>
        public readonly int CrossingLevel;
        public readonly SKPoint Crossing;
        /// <summary>
        /// Points at equal distances along the curve, in flow order from start to end. Beside and
        /// the ripples take the direction of the current from the neighbours of a point, so the
        /// order matters.
        /// </summary>
        public readonly SKPoint[] Line;
        /// <summary>
        /// The band of heights outside which Distance does not search.
        /// </summary>
        public readonly float Top, Bottom;
        private readonly SKPoint[] _controls;

        public Watercourse(Flow kind, float wide, int crossingLevel, SKPoint[] controls)
        {
            Kind = kind;
            Wide = wide;
            CrossingLevel = crossingLevel;
            // The fourth control point ends the first cubic and starts the second, so the curve
            // passes exactly through it.
            Crossing = controls[3];
            // Must be set before the call to Path below, which reads it.
            _controls = controls;
            using var path = Path();
            using var measure = new SKPathMeasure(path);
            // 241 points make 240 equal steps, so index 0 is the start of the curve and index 240
            // its end.
            Line = new SKPoint[241];
            for (int i = 0; i < Line.Length; i++)
            {
                measure.GetPosition(measure.Length * i / (Line.Length - 1), out var p);
                Line[i] = p;
            }
            // Skia's Bounds covers the control points as well as the curve, so the band may be
            // taller than the water but does not cut any of it off.
            var b = path.Bounds;
            // Distance gives up beyond this slack, so a margin passed to InWater works fully only
            // up to Wide * 0.5 + 60. For the brook, 92 wide, the slack is 152 and the half width
            // 46, which leaves a margin of up to 106.
            Top = b.Top - wide - 60;
            Bottom = b.Bottom + wide + 60;
        }

        /// <summary>
        /// Builds a new path on each call; the caller owns it and must dispose it.
        /// </summary>
        public SKPath Path()
        {
            var k = _controls;
            var path = new SKPath();
            path.MoveTo(k[0]);
            path.CubicTo(k[1], k[2], k[3]);
            path.CubicTo(k[4], k[5], k[6]);
            return path;
        }

        /// <summary>
        /// Distance from a point to the middle line, not to the water's edge, so InWater compares
        /// it with half the width. It measures to the sampled points rather than the segments
        /// between them, which can make it very slightly too large.
        /// </summary>
        public float Distance(float x, float y)
        {
            // A cheap way out for points well above or below the water; MaxValue makes the
            // comparison in InWater fail without a walk over the 241 points.
            if (y < Top || y > Bottom) return float.MaxValue;
            float best = float.MaxValue;
            foreach (var p in Line)
                best = MathF.Min(best, (p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y));
            // The loop compares squared distances, so one root at the end is enough.
            return MathF.Sqrt(best);
        }

        /// <summary>
        /// The point of the middle line nearest to the width <paramref name="x"/>, moved
        /// <paramref name="off"/> across the current (positive to the right of the flow).
        /// </summary>
        public SKPoint Beside(float x, float off)
        {
            // The two end points are left out because the direction below needs a neighbour on
            // each side. An x beyond the curve therefore settles on the sample nearest to it in x,
            // next to an end.
            int best = 1;
            for (int i = 1; i < Line.Length - 1; i++)
                if (MathF.Abs(Line[i].X - x) < MathF.Abs(Line[best].X - x)) best = i;
            var a = Line[best - 1];
            var b = Line[best + 1];
            float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
            // Turns the direction of flow a quarter turn and steps off along it. With y pointing
            // down, a current running right puts a positive offset below the line; the brook runs
            // left, so there a positive offset lands above it.
            return new SKPoint(Line[best].X - dy / len * off, Line[best].Y + dx / len * off);
        }

        /// <summary>
        /// Lays ever narrower strokes of one path over each other, so each leaves a rim of the last
        /// showing. For the stream, 116 wide, they are 176, 150, 128 and 116, which shows 13 of
        /// bank, 11 of lip and 6 of dark edge on each side.
        /// </summary>
        public void Draw(SKCanvas c)
        {
            using var path = Path();
            var (bank, lip, edge, water, light, line) = Colours();
            using (var shore = Art.Stroke(bank, Wide + 60))
            {
                shore.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
                c.DrawPath(path, shore);
            }
            using (var rim = Art.Stroke(lip, Wide + 34)) c.DrawPath(path, rim);
            using (var deep = Art.Stroke(edge, Wide + 12)) c.DrawPath(path, deep);
            using (var body = Art.Stroke(water, Wide)) c.DrawPath(path, body);
            using (var shallow = Art.Stroke(light, Wide * 0.46f))
            {
                shallow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Wide * 0.1f);
                c.Save();
                // Lifts the light band by a tenth of the width. It then runs from 0.33 of the
                // width above the middle line to 0.13 below, so the lower side of the water stays
                // darker.
                c.Translate(0, -Wide * 0.1f);
                c.DrawPath(path, shallow);
                c.Restore();
            }
            // The two edges of the water, drawn along the true outline so they follow every turn.
            using (var outline = Art.Thick(path, Wide + 12, SKStrokeCap.Butt))
            using (var stroke = Art.Stroke(line, 3.5f))
                c.DrawPath(outline, stroke);

            // Ripples riding the current (swirls of cream on the chocolate), none under the crossing.
            var dice = new Dice(Kind switch { Flow.Stream => 0x21FFu, Flow.Brook => 0x22FFu, _ => 0x23FFu });
            var glint = Kind == Flow.Chocolate ? Art.Alpha(new SKColor(255, 236, 214), 0.55f) : Art.Alpha(SKColors.White, 0.7f);
            using (var ripple = Art.Stroke(glint, 4f))
            {
                // Starts and stops short of the ends and takes every fifth sample, so i - 1 and i
                // + 1 are valid indexes.
                for (int i = 3; i < Line.Length - 3; i += 5)
                {
                    var a = Line[i - 1];
                    var b = Line[i + 1];
                    float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
                    float nx = -dy / len, ny = dx / len;
                    // An offset of at most 0.3 of the width keeps the ripple's middle inside the
                    // water, whose edge is at 0.5.
                    float off = dice.Range(-Wide * 0.3f, Wide * 0.3f), size = dice.Range(14, 24);
                    var p = new SKPoint(Line[i].X + nx * off, Line[i].Y + ny * off);
                    // Skips only after both random values are drawn, so a ripple dropped near the
                    // crossing does not change the ones further on.
                    if (SKPoint.Distance(p, Crossing) < 150) continue;
                    using var curve = new SKPath();
                    curve.MoveTo(p.X - dx / len * size, p.Y - dy / len * size);
                    // The control point lies to the left of the current, so the ripple bows that
                    // way while its ends lie along the flow.
                    curve.QuadTo(p.X - nx * 6, p.Y - ny * 6, p.X + dx / len * size, p.Y + dy / len * size);
                    c.DrawPath(curve, ripple);
                }
            }

            switch (Kind)
            {
                case Flow.Stream:
                    // Lily pads and reeds near the sides, where they do not crowd the walk.
                    LilyPad(c, Beside(150, -14), 30, 20f, flower: true);
                    LilyPad(c, Beside(240, 22), 20, -40f, flower: false);
                    LilyPad(c, Beside(1300, -16), 28, 60f, flower: true);
                    LilyPad(c, Beside(1385, 20), 18, 150f, flower: false);
                    // Half the width plus about 20 puts the foot of the reeds on the bank: 80 from
                    // the middle line here, where the water ends at 58 and the bank at 88. The
                    // stream runs right, so the minus sign means the upper bank.
                    Reeds(c, Beside(90, -(Wide * 0.5f + 22)), 0x3Au);
                    Reeds(c, Beside(250, Wide * 0.5f + 26), 0x3Bu);
                    Reeds(c, Beside(1230, Wide * 0.5f + 24), 0x3Cu);
                    Reeds(c, Beside(1400, -(Wide * 0.5f + 20)), 0x3Du);
                    // The crossing is painted after the water and plants so that it lies on top of
                    // them.
                    Bridge(c, Crossing, Heading(CrossingLevel), wafer: false);
                    break;
                case Flow.Brook:
                    LilyPad(c, Beside(170, 10), 24, 80f, flower: true);
                    Reeds(c, Beside(110, Wide * 0.5f + 22), 0x3Eu);
                    Reeds(c, Beside(980, -(Wide * 0.5f + 20)), 0x3Fu);
                    SteppingStones(c, CrossingLevel);
                    break;
                default:
                    Marshmallows(c, this);
                    Bridge(c, Crossing, Heading(CrossingLevel), wafer: true);
                    break;
            }
        }

        private (SKColor Bank, SKColor Lip, SKColor Edge, SKColor Water, SKColor Light, SKColor Line) Colours() => Kind switch
        {
            Flow.Chocolate => (Art.Mix(Palette.Biscuit.Light, Palette.MeadowMint, 0.3f), Palette.Biscuit.Light,
                Palette.Chocolate.Dark, Art.Mix(Palette.Chocolate.Base, Palette.Caramel.Base, 0.2f),
                Art.Alpha(Art.Mix(Palette.Chocolate.Light, Palette.Caramel.Light, 0.4f), 0.8f), Art.Alpha(Palette.Chocolate.Line, 0.5f)),
            _ => (Art.Mix(Palette.Bank, Palette.MeadowMid, 0.25f), Palette.Bank, Art.Mix(Palette.Water.Base, Palette.Water.Dark, 0.7f),
                Palette.Water.Base, Art.Alpha(Palette.Water.Light, 0.75f), Art.Alpha(Palette.Water.Line, 0.45f)),
        };
    }

    /// <summary>A watercourse crossing the walk between level <paramref name="level"/> and the next, square to the path there.</summary>
    private static Watercourse Across(Flow kind, float wide, int level, SKPoint start, SKPoint startPull, SKPoint endPull, SKPoint end, float reach)
    {
        // Halfway between the two levels, the same middle that SteppingStones spaces its stones
        // around.
        var crossing = Along(level, 0.5f);
        var h = Heading(level);
        // Square to the path, pointing the way the water runs (from start to end).
        var flow = new SKPoint(-h.Y, h.X);
        // A path has two normals, and this picks the one that agrees with the run from start to
        // end. With the path heading up, (0, -1), the first normal is (1, 0): it suits the stream,
        // which runs right, and is flipped for the brook, which runs left. Were the normal exactly
        // vertical the product would be 0 and the first one would stay.
        if ((end.X - start.X) * flow.X < 0) flow = new SKPoint(h.Y, -h.X);
        // The points before and after the crossing lie on one straight line through it, equally
        // far away, so the two cubics join without a kink and the water meets the path at a right
        // angle. A larger reach keeps it straighter for longer.
        return new Watercourse(kind, wide, level,
        [
            start, startPull,
            new(crossing.X - flow.X * reach, crossing.Y - flow.Y * reach), crossing,
            new(crossing.X + flow.X * reach, crossing.Y + flow.Y * reach),
            endPull, end,
        ]);
    }

    // The stream crosses between levels 36 and 37, the brook between 47 and 48, the chocolate between 92 and 93.
    private static readonly Lazy<Watercourse[]> Brooks = new(() =>
    [
        Across(Flow.Stream, 116f, 36, new(-100, On(4, 1770)), new(220, On(4, 1760)), new(1180, On(4, 1140)), new(1540, On(4, 1230)), 260f),
        Across(Flow.Brook, 92f, 47, WaterfallPool, new(1050, On(5, 1215)), new(130, On(5, 1720)), new(-100, On(5, 1740)), 200f),
        Across(Flow.Chocolate, 124f, 92, new(-100, On(9, 860)), new(220, On(9, 880)), new(1200, On(9, 1610)), new(1540, On(9, 1570)), 240f),
    ]);

    private static readonly SKPoint PondAt = new(1262, On(6, 1350));
    private const float PondRx = 170, PondRy = 92;

    /// <summary>
    /// Also the brook's first point, so the brook starts under the centre of the pool and moves
    /// with it. Brooks is declared above this field and can read it only because its Lazy delays
    /// the work until after the static fields are set.
    /// </summary>
    private static readonly SKPoint WaterfallPool = new(1250, On(5, 1190));
    private const float PoolRx = 168, PoolRy = 76;

    /// <summary>
    /// Tests the pond, the waterfall's pool and the three watercourses, each grown by margin. The
    /// banks are not counted: a watercourse's shore reaches 30 beyond its water, so a margin below
    /// that still allows points on the shore.
    /// </summary>
    private static bool InWater(float x, float y, float margin)
    {
        foreach (var (at, rx, ry) in new[] { (PondAt, PondRx, PondRy), (WaterfallPool, PoolRx, PoolRy) })
        {
            // Scales the offset so that the grown oval becomes a unit circle. With a margin of 20,
            // a point 180 to the right of the pond's centre gives 180 / 190, about 0.95, and
            // counts as water.
            float dx = (x - at.X) / (rx + margin), dy = (y - at.Y) / (ry + margin);
            if (dx * dx + dy * dy < 1f) return true;
        }
        foreach (var brook in Brooks.Value)
            if (brook.Distance(x, y) < brook.Wide * 0.5f + margin) return true;
        return false;
    }

    private static void LilyPad(SKCanvas c, SKPoint at, float r, float turn, bool flower) => LilyPad(c, at.X, at.Y, r, turn, flower);

    /// <summary>
    /// Draws a flattened disc with a notch cut to its centre. Here r is the half width, turn is the
    /// direction of the notch in degrees, and flower adds a bloom.
    /// </summary>
    private static void LilyPad(SKCanvas c, float x, float y, float r, float turn, bool flower)
    {
        var leaf = Palette.Leaf;
        float gap = 0.5f;
        using var pad = new SKPath();
        float start = turn * MathF.PI / 180f;
        pad.MoveTo(x, y);
        for (int i = 0; i <= 24; i++)
        {
            // Sweeps the full circle less the gap, starting half a gap past turn, so the notch is
            // centred on turn. The gap is 0.5 radians, about 29 degrees; a turn of 20 leaves it
            // open from about 6 to 34 degrees, before the flattening.
            float a = start + gap * 0.5f + (MathF.Tau - gap) * i / 24f;
            pad.LineTo(x + r * MathF.Cos(a), y + r * 0.7f * MathF.Sin(a));
        }
        pad.Close();
        using (var shade = Art.Fill(Art.Alpha(Palette.Water.Dark, 0.5f)))
        {
            c.Save();
            c.Translate(3, 4);
            c.DrawPath(pad, shade);
            c.Restore();
        }
        Art.Body(c, pad, leaf);
        Art.Outline(c, pad, leaf.Line, 3f);
        if (flower)
        {
            using var bloom = Shapes.Flower(x + r * 0.1f, y - r * 0.15f, r * 0.42f);
            Art.Shaded(c, bloom, Palette.Blossom, line: 2.5f, gloss: 0.6f, shadow: false);
            using var heart = Art.Fill(Palette.LemonYellow.Base);
            c.DrawCircle(x + r * 0.1f, y - r * 0.15f, r * 0.14f, heart);
        }
    }

    private static void Reeds(SKCanvas c, SKPoint at, uint seed) => Reeds(c, at.X, at.Y, seed);

    /// <summary>
    /// Draws four blades rising from y, the foot of the clump; the same seed is meant for one
    /// clump, so each call passes its own.
    /// </summary>
    private static void Reeds(SKCanvas c, float x, float y, uint seed)
    {
        var dice = new Dice(seed);
        var stem = Palette.PearLeaf;
        for (int i = 0; i < 4; i++)
        {
            float bx = x + dice.Range(-22, 22), h = dice.Range(56, 86), lean = dice.Range(-12, 12);
            using var blade = new SKPath();
            blade.MoveTo(bx, y);
            blade.QuadTo(bx + lean * 0.3f, y - h * 0.6f, bx + lean, y - h);
            // The wider dark stroke goes first, so 2 of it shows on each side of the blade.
            using (var outline = Art.Stroke(stem.Line, 8f)) c.DrawPath(blade, outline);
            using (var fill = Art.Stroke(stem.Base, 4f)) c.DrawPath(blade, fill);
            // Blades 0 and 2 get a seed head, set over the tip so that it hides the end of the
            // stem.
            if (i % 2 == 0)
            {
                using var head = Art.RoundRect(bx + lean - 6, y - h - 6, bx + lean + 6, y - h + 20, 6f);
                Art.Shaded(c, head, Palette.AcornCap, line: 2.5f, gloss: 0.5f, shadow: false);
            }
        }
    }

    /// <summary>
    /// A bridge centred on <paramref name="at"/>, its deck running along <paramref name="heading"/>:
    /// pale wooden planks with a low rail each side, or in candy country a wafer deck with
    /// candy-stick rails on gumdrop posts.
    /// </summary>
    private static void Bridge(SKCanvas c, SKPoint at, SKPoint heading, bool wafer)
    {
        var wood = wafer ? Palette.Waffle : Tint.From(Art.Mix(Palette.Wood.Base, Palette.Cream.Base, 0.35f), light: 0.4f, dark: 0.26f, line: 0.58f);
        // The deck is drawn with its length along the y axis, so a heading straight up, (0, -1),
        // gives 0 degrees and a heading to the right, (1, 0), gives 90.
        float turn = MathF.Atan2(heading.X, -heading.Y) * 180f / MathF.PI;
        // Half the deck's width and half its length. The chocolate river's shore ends 92 from its
        // middle line, so a reach of 118 sets both ends of the deck on land; a wider river needs a
        // longer reach.
        const float half = 66f, reach = 118f;
        using var deck = new SKPath();
        // Slightly waisted, as if the planks fan out onto the banks.
        deck.MoveTo(-half - 10, -reach);
        // A quadratic curve goes only halfway to its control point, so the half width shrinks from
        // 76 at the ends to 68 in the middle, not to 60.
        deck.QuadTo(-half + 6, 0, -half - 10, reach);
        deck.LineTo(half + 10, reach);
        deck.QuadTo(half - 6, 0, half + 10, -reach);
        deck.Close();

        c.Save();
        c.Translate(at.X, at.Y);
        using (var shade = Art.Blurred(Art.Alpha(wafer ? Palette.Chocolate.Line : Palette.Water.Line, 0.35f), 8f))
        {
            c.Save();
            // Shifting before the turn keeps the shadow to the lower right of the picture
            // whichever way the bridge points.
            c.Translate(18, 14);
            c.RotateDegrees(turn);
            c.DrawPath(deck, shade);
            c.Restore();
        }
        // From here to the last Restore, coordinates are the deck's own: x across it and y along
        // it.
        c.RotateDegrees(turn);
        using (var fill = Art.Fill(wood.Base))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(-half, 0), new SKPoint(half, 0),
                [wood.Light, wood.Base, wood.Dark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(deck, fill);
        }
        Art.Inside(c, deck, () =>
        {
            using var arch = Art.Fill(SKColors.White);
            // Dark at both ends and pale near the middle, which makes the flat deck look arched.
            // It lies over the gradient that runs across the width.
            arch.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -reach), new SKPoint(0, reach),
                [Art.Alpha(wood.Dark, 0.55f), SKColors.White.WithAlpha(40), Art.Alpha(wood.Dark, 0.65f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(-half - 20, -reach, (half + 20) * 2, reach * 2, arch);
            using var seam = Art.Stroke(Art.Alpha(wood.Line, 0.5f), 3f);
            using var lit = Art.Stroke(Art.Alpha(SKColors.White, 0.35f), 2f);
            if (wafer)
            {
                // The wafer's crossed grid.
                for (float d = -reach * 2; d < reach * 2; d += 26)
                {
                    // Each line drops 103 over the width of the deck, so the loop starts well
                    // above the deck to fill its top corners too. The second line mirrors the
                    // first.
                    c.DrawLine(-half - 20, d, half + 20, d + (half + 20) * 2 * 0.6f, seam);
                    c.DrawLine(-half - 20, d + (half + 20) * 2 * 0.6f, half + 20, d, seam);
                }
            }
            else
            {
                for (float py = -reach + 20; py < reach; py += 22)
                {
                    c.DrawLine(-half - 20, py, half + 20, py, seam);
                    // A light line just below each seam makes the plank edge look raised.
                    c.DrawLine(-half - 20, py + 3, half + 20, py + 3, lit);
                }
            }
        });
        Art.Outline(c, deck, wood.Line, 3.5f);

        // The rails: a bar along each side on three posts.
        var rail = wafer ? Palette.CandyStick : wood;
        foreach (float side in new[] { -1f, 1f })
        {
            // The rail's middle line follows the edge of the deck: 76 out at the ends and 69 in
            // the middle, against 76 and 68 for the deck.
            float rx = side * (half + 2);
            using var railLine = new SKPath();
            railLine.MoveTo(rx + side * 8, -reach + 8);
            railLine.QuadTo(rx - side * 6, 0, rx + side * 8, reach - 8);
            using var bar = Art.Thick(railLine, 12f);
            Art.Shaded(c, bar, rail, line: 3f, gloss: 0.3f, shadow: true);
            if (wafer)
                Art.Inside(c, bar, () =>
                {
                    using var stripe = Art.Stroke(Palette.Pieces[4].Tint.Base, 6f);
                    for (float py = -reach; py < reach; py += 18) c.DrawLine(rx - 12, py, rx + 12, py + 10, stripe);
                });
            // Restarts for each side, which the tint choice below relies on.
            int k = 0;
            foreach (float py in new[] { -reach + 8, 0f, reach - 8 })
            {
                // The middle post stands further in, following the waist of the rail. The exact
                // comparison with 0 works because py comes straight from the list above.
                float px = py == 0 ? rx - side * 2 : rx + side * 8;
                using var post = Art.Circle(px, py, 11f);
                // The left posts take tints 0, 1 and 2 and the right ones 3, 4 and 5, so the six
                // gumdrops use six different entries. The counter advances only for the wafer
                // bridge.
                var tint = wafer ? Palette.Pieces[(k++ + (side > 0 ? 3 : 0)) % 6].Tint : wood;
                Art.Shaded(c, post, tint, line: 3f, gloss: 0.6f, shadow: false);
            }
        }
        c.Restore();
    }

    /// <summary>Flat wet stones across the brook, laid along the path from level <paramref name="level"/> to the next.</summary>
    private static void SteppingStones(SKCanvas c, int level)
    {
        var h = Heading(level);
        // Sets the long side of a stone across the path: a heading straight up gives -90 + 90 = 0,
        // which leaves the wide radius horizontal.
        float turn = MathF.Atan2(h.Y, h.X) * 180f / MathF.PI + 90f;
        var dice = new Dice(0x5703u);
        // Spaced evenly about 0.5, where the brook crosses: 0.055 and 0.16 of the way on either
        // side.
        foreach (float t in new[] { 0.34f, 0.445f, 0.555f, 0.66f })
        {
            var p = Along(level, t);
            float side = dice.Range(-12, 12);
            // Moves the stone sideways from the path by up to 12, so the row is not ruler straight
            // but still lies under the path's dots.
            float x = p.X - h.Y * side, y = p.Y + h.X * side;
            float rx = dice.Range(30, 36), ry = dice.Range(20, 24);
            c.Save();
            // Turns about the stone's own centre, so the drawing below can go on using map
            // coordinates.
            c.RotateDegrees(turn + dice.Range(-15, 15), x, y);
            using (var wet = Art.Blurred(Art.Alpha(Palette.Water.Dark, 0.7f), 4f)) c.DrawOval(x + 2, y + 5, rx + 5, ry + 4, wet);
            using var stone = Art.Oval(x, y, rx, ry);
            Art.Shaded(c, stone, Palette.Pebble, line: 3f, gloss: 0.6f, shadow: false);
            using (var moss = Art.Fill(Art.Alpha(Palette.Leaf.Base, 0.45f))) c.DrawOval(x + rx * 0.35f, y + ry * 0.35f, rx * 0.35f, ry * 0.25f, moss);
            c.Restore();
            // Drawn after Restore, so the ring of water stays level although the stone is turned.
            // The arc from 20 to 160 degrees covers only the near, lower side.
            using var ring = Art.Stroke(Art.Alpha(SKColors.White, 0.6f), 3f);
            c.DrawArc(new SKRect(x - rx - 10, y - ry - 2, x + rx + 10, y + ry + 10), 20, 140, false, ring);
        }
    }

    /// <summary>Marshmallows bobbing down the chocolate, near the banks at the sides.</summary>
    private static void Marshmallows(SKCanvas c, Watercourse river)
    {
        var dice = new Dice(0x3A5Fu);
        foreach (float x in new[] { 120f, 260f, 1240f, 1380f })
        {
            // An offset of at most 30 and a radius of at most 20 keep the sweets inside the river,
            // whose edge is 62 from the middle line.
            var p = river.Beside(x, dice.Range(-30, 30));
            float r = dice.Range(16, 20);
            using (var ring = Art.Stroke(Art.Alpha(Palette.Chocolate.Light, 0.6f), 3f))
                c.DrawOval(p.X, p.Y + r * 0.5f, r * 1.5f, r * 0.6f, ring);
            using var puff = Art.RoundRect(p.X - r, p.Y - r * 0.7f, p.X + r, p.Y + r * 0.7f, r * 0.45f);
            Art.Shaded(c, puff, dice.Range(0, 1) < 0.5f ? Palette.Marshmallow : Palette.CottonPink, line: 2.5f, gloss: 0.8f);
        }
    }

    /// <summary>The little pond by the cherry trees, with lily pads and a pink bloom.</summary>
    private static void Pond(SKCanvas c)
    {
        float x = PondAt.X, y = PondAt.Y;
        using var bank = Art.Oval(x, y, PondRx + 16, PondRy + 12);
        using (var sand = Art.Blurred(Art.Mix(Palette.Bank, Palette.MeadowFresh, 0.25f), 3f)) c.DrawPath(bank, sand);
        using var pond = Art.Oval(x, y, PondRx, PondRy);
        using (var water = Art.Fill(Palette.Water.Base))
        {
            // Both points share the same x, so the shading runs straight down, from dark at the
            // back to light at the front.
            water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - PondRy), new SKPoint(0, y + PondRy),
                [Palette.Water.Dark, Palette.Water.Base, Palette.Water.Light], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(pond, water);
        }
        Art.InnerShade(c, pond, Palette.Water.Line, 12f, 0.35f);
        Art.Outline(c, pond, Art.Alpha(Palette.Water.Line, 0.6f), 3.5f);
        using (var ripple = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 4f))
        {
            c.DrawArc(new SKRect(x - 70, y - 20, x + 10, y + 14), 200, 110, false, ripple);
            c.DrawArc(new SKRect(x + 30, y + 10, x + 110, y + 44), 200, 110, false, ripple);
        }
        LilyPad(c, x - 90, y + 30, 28, 30f, flower: true);
        LilyPad(c, x + 80, y - 36, 24, 200f, flower: false);
        LilyPad(c, x + 120, y + 30, 18, 100f, flower: false);
        // The offsets of plants and ripples are fixed numbers that suit the present radii. This
        // clump stands right on the left rim and the next on the bank beyond the upper right, so
        // resizing the pond means moving them as well.
        Reeds(c, x - 170, y - 10, 0x51u);
        Reeds(c, x + 150, y - 70, 0x52u);
    }

    /// <summary>
    /// The waterfall at the right edge: a grassy knoll with the brook running over it, a face of
    /// boulders wrapped round the back of a round pool, and the water spilling through a notch in
    /// the boulders into the pool, with foam and spray at its foot. The brook leaves the pool.
    /// </summary>
    private static void Waterfall(SKCanvas c)
    {
        float px = WaterfallPool.X, py = WaterfallPool.Y;
        float lip = py - 250;            // where the water leaves the knoll
        var rock = Tint.From(new SKColor(190, 180, 170), light: 0.42f, dark: 0.3f, line: 0.6f);
        // One Dice serves the boulders, the moss, the streaks and the foam in turn, so changing
        // the number of boulders alters all that follows.
        var dice = new Dice(0xFA11u);

        // The pool first: the falls pour into it.
        using (var bank = Art.Oval(px, py, PoolRx + 18, PoolRy + 14))
        using (var sand = Art.Blurred(Art.Mix(Palette.Bank, Palette.MeadowFresh, 0.2f), 3f))
            c.DrawPath(bank, sand);
        using var pool = Art.Oval(px, py, PoolRx, PoolRy);
        using (var water = Art.Fill(Palette.Water.Base))
        {
            water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, py - PoolRy), new SKPoint(0, py + PoolRy),
                [Palette.Water.Dark, Palette.Water.Base, Palette.Water.Light], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(pool, water);
        }
        Art.InnerShade(c, pool, Palette.Water.Line, 12f, 0.35f);
        Art.Outline(c, pool, Art.Alpha(Palette.Water.Line, 0.6f), 3.5f);

        // The knoll above the rocks: a grassy mound running off the edge of the picture, a bush on it.
        SideHill(c, new HillSpot(px + 210, lip - 6, 350, 176));
        Bush(c, px - 120, lip - 36, 0.85f, 0xB05Au, pink: false);
        Stones(c, px + 120, lip + 40, 0.8f, 0x57Au);

        // The brook across the top of the knoll to the lip.
        using (var channel = new SKPath())
        {
            // Starts past the picture's right edge, which hides that end of the stroke. The other
            // end, 10 below the lip, is covered later by the falls.
            channel.MoveTo(Width + 60, lip - 70);
            channel.CubicTo(px + 180, lip - 90, px + 60, lip - 50, px, lip + 10);
            using (var rim = Art.Stroke(Palette.Bank, 100f)) c.DrawPath(channel, rim);
            using (var deep = Art.Stroke(Art.Mix(Palette.Water.Base, Palette.Water.Dark, 0.7f), 80f)) c.DrawPath(channel, deep);
            using (var flow = Art.Stroke(Palette.Water.Base, 70f)) c.DrawPath(channel, flow);
            using (var shine = Art.Stroke(Art.Alpha(Palette.Water.Light, 0.8f), 24f))
            {
                shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
                c.DrawPath(channel, shine);
            }
            using var ripple = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 3.5f);
            c.DrawArc(new SKRect(px + 170, lip - 96, px + 230, lip - 72), 200, 120, false, ripple);
            c.DrawArc(new SKRect(px + 70, lip - 60, px + 120, lip - 36), 200, 120, false, ripple);
        }

        // The boulders, in rows wrapped round the back of the pool, leaving a notch for the falls.
        var boulders = new List<SKPath>();
        // From the back row to the front: higher rows have smaller boulders, the topmost raised by
        // 1.55 * 62, about 96, and scaled to 0.72.
        foreach (var (rise, scale) in new[] { (1.55f, 0.72f), (0.8f, 0.88f), (0f, 1f) })
            for (float bx = px - 235; bx < Width + 90; bx += dice.Range(62, 82))
            {
                float r = dice.Range(50, 66) * scale;
                // Leaves the notch, wider for larger boulders. One with r = 60 must be at least 88
                // from the centre, so its edge, 66 wide of its own centre, may come as near as 22;
                // the falls, 40 to 64 to each side, are painted over it.
                if (MathF.Abs(bx - px) < 58 + r * 0.5f) continue;
                // The last rows' height is measured from the pool's centre, and boulders further
                // out sit a little higher, about 14 at the far left.
                float by = py - 64 - 0.06f * MathF.Abs(bx - px) - rise * 62f + dice.Range(-8, 8);
                boulders.Add(Art.Oval(bx, by, r * 1.1f, r * 0.9f));
            }
        // Joins the boulders into one shape, so the shadow and the outline run round the whole
        // face; the arcs below then mark the single stones.
        using var face = Art.Union([.. boulders]);
        Art.DropShadow(c, face, dy: 6f, sigma: 5f, strength: 0.28f);
        Art.Body(c, face, rock);
        Art.Inside(c, face, () =>
        {
            using var crack = Art.Stroke(Art.Alpha(rock.Line, 0.45f), 3.5f);
            using var lit = Art.Stroke(Art.Alpha(SKColors.White, 0.5f), 4f);
            using var moss = Art.Fill(Art.Alpha(Palette.Leaf.Base, 0.55f));
            foreach (var b in boulders)
            {
                var r = b.Bounds;
                c.DrawArc(new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4), 15, 130, false, crack);
                // With y pointing down, 205 to 275 degrees is the upper left of a boulder, where
                // the light falls; the crack above follows its lower side.
                c.DrawArc(new SKRect(r.Left + 12, r.Top + 8, r.Right - 12, r.Bottom - 8), 205, 70, false, lit);
                if (dice.Range(0, 1) < 0.35f) c.DrawOval(r.MidX - r.Width * 0.1f, r.Top + r.Height * 0.2f, r.Width * 0.22f, r.Height * 0.1f, moss);
            }
        });
        Art.InnerShade(c, face, rock.Dark, 14f, 0.4f);
        Art.Outline(c, face, rock.Line, 4f);
        // Only now, because the drawing inside the face still reads the bounds of each boulder.
        foreach (var b in boulders) b.Dispose();

        // The falls: a sheet of water through the notch, streaked white, widening as it drops.
        float top = lip, bottom = py - 14;
        using var falls = new SKPath();
        falls.MoveTo(px - 40, top);
        // Half the width grows from 40 at the lip, matching the 80 wide dark stroke of the
        // channel, to 64 at the foot.
        falls.CubicTo(px - 44, top + 60, px - 58, bottom - 70, px - 64, bottom);
        falls.QuadTo(px, bottom + 16, px + 64, bottom);
        falls.CubicTo(px + 58, bottom - 70, px + 44, top + 60, px + 40, top);
        falls.QuadTo(px, top - 12, px - 40, top);
        falls.Close();
        using (var sheet = Art.Fill(Palette.Water.Base))
        {
            sheet.Shader = SKShader.CreateLinearGradient(new SKPoint(px - 64, 0), new SKPoint(px + 64, 0),
                [Palette.Water.Light, Palette.Water.Base, Art.Mix(Palette.Water.Base, Palette.Water.Dark, 0.6f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(falls, sheet);
        }
        Art.Inside(c, falls, () =>
        {
            using var streak = Art.Stroke(Art.Alpha(SKColors.White, 0.75f), 5f);
            for (int i = 0; i < 9; i++)
            {
                // Nine streaks spread from 44 left to 44 right, each leaning outwards as the sheet
                // widens. The lowest possible end is 50 + 170 = 220 below the lip, short of the
                // foot at 236.
                float sx = px - 44 + i * 11 + dice.Range(-3, 3), sy = top + dice.Range(0, 50), len = dice.Range(80, 170);
                c.DrawLine(sx, sy, sx + (sx - px) * 0.2f, sy + len, streak);
            }
            using var curl = Art.Stroke(Art.Alpha(SKColors.White, 0.85f), 6f);
            c.DrawArc(new SKRect(px - 44, top - 6, px + 44, top + 22), 200, 140, false, curl);
        });
        Art.Outline(c, falls, Art.Alpha(Palette.Water.Line, 0.7f), 3.5f);

        // Foam and spray where it lands.
        var foam = new List<SKPath>();
        // The centres are 23 apart and differ in height by at most 14, so neighbours are less than
        // 27 apart. Even two of the smallest circles, radius 15, overlap, and the foam comes out
        // as one strip without gaps.
        for (int i = 0; i < 7; i++)
            foam.Add(Art.Circle(px - 70 + i * 23, bottom + dice.Range(-8, 6), dice.Range(15, 23)));
        using var froth = Art.Union([.. foam]);
        // The circles go before froth is drawn, so Union must return a path that does not depend
        // on them.
        foreach (var f in foam) f.Dispose();
        using (var mist = Art.Blurred(Art.Alpha(SKColors.White, 0.6f), 18f)) c.DrawOval(px, bottom - 10, 120, 46, mist);
        Art.Flat(c, froth, Art.Alpha(SKColors.White, 0.95f), Art.Alpha(Palette.Water.Line, 0.45f), 3f);
        using (var ring = Art.Stroke(Art.Alpha(SKColors.White, 0.7f), 4f))
        {
            c.DrawArc(new SKRect(px - 130, bottom - 6, px + 130, bottom + 50), 20, 140, false, ring);
            c.DrawArc(new SKRect(px - 100, bottom + 20, px - 10, bottom + 52), 200, 110, false, ring);
        }
        Reeds(c, px - 190, py + 24, 0x53u);
        LilyPad(c, px + 96, py + 30, 22, 140f, flower: true);
    }
}

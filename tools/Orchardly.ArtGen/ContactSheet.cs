using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>
/// Lays the written sprites out on bordered floors the way the board draws them, so the
/// whole set can be checked by eye in one picture. Reads the PNGs back from the content folder.
/// </summary>
internal static class ContactSheet
{
    private const int Cell = Catalogue.Cell;
    private const int Margin = 60;

    public static void Write(string contentRoot, string target)
    {
        using var files = new SheetFiles(contentRoot, target);
        SKBitmap Load(string path) => files.Load(path);

        var pieces = Catalogue.All()
            .Where(s => s.Width == Catalogue.Piece && s.Height == Catalogue.Piece && !s.Path.Contains("/Effects/"))
            .Select(s => new[] { s.Path })
            .ToList();
        pieces.Add(["Sprites/Cookies/blue.png", "Sprites/Items/waffle_1.png"]);
        pieces.Add(["Sprites/Cookies/green.png", "Sprites/Items/waffle_2.png"]);
        pieces.Add(["Sprites/Cookies/orange.png", "Sprites/Items/waffle_3.png"]);
        pieces.Add(["Sprites/Cookies/red.png", "Sprites/Items/cage_1.png"]);
        pieces.Add(["Sprites/Items/waffle_3.png"]);

        // The big floor: every piece, with a couple of holes and notches to show inner corners.
        const int cols = 12, rows = 8;
        var holes = new HashSet<(int, int)> { (11, 0), (10, 0), (0, 7), (5, 3), (6, 3), (6, 4) };
        bool[,] big = new bool[cols, rows];
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++)
                big[x, y] = !holes.Contains((x, y));

        // A plain 3×3 floor, and a 3×3 ring around a hole.
        bool[,] square = Full(3, 3);
        bool[,] ring = Full(3, 3);
        ring[1, 1] = false;
        // A plus shape: concave corners seen from outside.
        bool[,] plus = new bool[3, 3];
        foreach (var (x, y) in new[] { (1, 0), (0, 1), (1, 1), (2, 1), (1, 2) }) plus[x, y] = true;

        int width = Margin * 2 + cols * Cell;
        int smallTop = Margin * 2 + rows * Cell + 80;
        int effectsTop = smallTop + 3 * Cell + 100;
        int height = effectsTop + 300 + Margin;
        using var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(sheet))
        {
            using (var bg = Art.Fill(SKColors.White))
            {
                bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                    [new SKColor(150, 120, 180), new SKColor(96, 120, 170)], SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, width, height, bg);
            }

            var slots = new List<(int X, int Y)>();
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < cols; x++)
                    if (big[x, y]) slots.Add((x, y));
            DrawFloor(c, Load, big, Margin, Margin);
            for (int i = 0; i < pieces.Count && i < slots.Count; i++)
                foreach (var layer in pieces[i])
                    DrawCentred(c, Load(layer), Margin + slots[i].X * Cell + Cell / 2, Margin + slots[i].Y * Cell + Cell / 2);
            // The collectible exit under the bottom of the second column.
            var box = Load("Sprites/Items/collectible_box.png");
            c.DrawBitmap(box, Margin + 1 * Cell, Margin + rows * Cell);

            int x0 = Margin;
            DrawFloor(c, Load, square, x0, smallTop);
            string[] nine = ["Sprites/Cookies/blue.png", "Sprites/Cookies/green_row_breaker.png", "Sprites/Cookies/orange.png",
                             "Sprites/Cookies/purple_column_breaker.png", "Sprites/Cookies/rainbow.png", "Sprites/Cookies/red_bomb_breaker.png",
                             "Sprites/Cookies/yellow.png", "Sprites/Cookies/blue_x_breaker.png", "Sprites/Items/collectible_1.png"];
            for (int i = 0; i < 9; i++)
                DrawCentred(c, Load(nine[i]), x0 + (i % 3) * Cell + Cell / 2, smallTop + (i / 3) * Cell + Cell / 2);
            DrawFloor(c, Load, ring, x0 + 3 * Cell + 120, smallTop);
            DrawFloor(c, Load, plus, x0 + 6 * Cell + 240, smallTop);

            // Effects on a dark panel so the white shows.
            int fx = x0 + 20, fy = effectsTop;
            using (var panel = Art.Fill(new SKColor(40, 30, 60))) c.DrawRoundRect(fx - 20, fy, 460, 300, 16, 16, panel);
            c.DrawBitmap(Load("Sprites/Effects/particle.png"), fx, fy + 20);
            c.DrawBitmap(Load("Sprites/Effects/star.png"), fx + 50, fy + 20);
            c.DrawBitmap(Load("Sprites/Effects/beam.png"), fx + 130, fy + 20);
            c.DrawBitmap(Load("Sprites/Effects/ring.png"), fx + 180, fy + 20);
            c.DrawBitmap(Load("Sprites/Effects/particle.png"), SKRect.Create(fx, fy + 160, 96, 96));
            c.DrawBitmap(Load("Sprites/Effects/star.png"), SKRect.Create(fx + 120, fy + 160, 128, 128));
            c.DrawBitmap(Load("Sprites/Effects/beam.png"), SKRect.Create(fx + 320, fy + 20, 48, 260));
        }

        files.SaveWithHalf(sheet, "");
    }

    /// <summary>
    /// Two more sheets beside <paramref name="target"/>: the top bar put together the way the play
    /// scene lays it out, with the other interface pieces, and every cake in its four stages.
    /// </summary>
    public static void WriteInterface(string contentRoot, string target)
    {
        using var files = new SheetFiles(contentRoot, target);
        SKBitmap Load(string path) => files.Load(path);
        var plum = new SKColor(58, 40, 84);
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf"));

        void Text(SKCanvas c, string text, float x, float y, float size, SKColor colour, float outline = 0)
        {
            using var font = new SKFont(typeface, size);
            if (outline > 0)
            {
                using var edge = Art.Stroke(Palette.CardLine, outline);
                c.DrawText(text, x, y, SKTextAlign.Center, font, edge);
            }
            using var fill = Art.Fill(colour);
            c.DrawText(text, x, y, SKTextAlign.Center, font, fill);
        }

        void Bar(SKCanvas c, float x, float y, float share)
        {
            c.DrawBitmap(Load("Sprites/UI/progress_back.png"), x, y);
            var fill = Load("Sprites/UI/progress_fill.png");
            float w = MathF.Round(fill.Width * share);
            if (w > 0) c.DrawBitmap(fill, SKRect.Create(0, 0, w, fill.Height), SKRect.Create(x, y, w, fill.Height));
        }

        const int width = 1600, height = 1620;
        using var ui = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(ui))
        {
            c.Clear(plum);
            // The top bar: cake at the left, level and score in the middle, moves at the right, score bar below.
            float px = 80, py = 40;
            c.DrawBitmap(Load("Sprites/UI/top_panel.png"), px, py);
            c.DrawBitmap(Load("Cakes/cake_3_4.png"), px + 34, py + 34);
            Text(c, "Level 12", px + 730, py + 110, 60, Palette.CardLine);
            Text(c, "12 340", px + 730, py + 190, 54, Palette.CardRimDeep);
            c.DrawBitmap(Load("Sprites/UI/moves_badge.png"), px + 1160, py + 36);
            Text(c, "23", px + 1280, py + 174, 76, Palette.CardLine);
            float barX = px + 290, barY = py + 234;
            Bar(c, barX, barY, 0.62f);
            foreach (float at in new[] { 0.35f, 0.62f, 0.92f })
            {
                var star = Load(at <= 0.62f ? "Sprites/UI/star_gold.png" : "Sprites/UI/star_grey.png");
                c.DrawBitmap(star, barX + 880 * at - 48, barY + 28 - 50);
            }

            // A popup made by stretching the general panel, with its buttons and a done tick.
            c.DrawBitmap(Load("Sprites/UI/panel.png"), SKRect.Create(80, 460, 760, 480));
            Text(c, "Goals", 460, 560, 56, Palette.CardLine);
            c.DrawBitmap(Load("Sprites/UI/tick.png"), 420, 600);
            c.DrawBitmap(Load("Sprites/UI/button.png"), 120, 760);
            Text(c, "Play", 320, 842, 50, SKColors.White, 8);
            c.DrawBitmap(Load("Sprites/UI/button_pink.png"), 540, 760, null);
            Text(c, "Quit", 740, 842, 50, SKColors.White, 8);
            c.DrawBitmap(Load("Sprites/UI/panel.png"), 960, 450);

            // The small pieces on their own, and the score bar cut at several widths.
            float x = 80;
            foreach (var name in new[] { "button", "button_pink", "star_grey", "star_gold", "tick", "moves_badge" })
            {
                var bmp = Load($"Sprites/UI/{name}.png");
                c.DrawBitmap(bmp, x, 1000);
                x += bmp.Width + 30;
            }
            float y = 1280;
            foreach (float share in new[] { 0.04f, 0.2f, 0.5f, 0.97f, 1f })
            {
                Bar(c, 80, y, share);
                y += 66;
            }
        }
        files.SaveWithHalf(ui, "_ui");

        // The cakes: two per row, stages left to right; the left one on a card, the right one on plum.
        const int cake = Cakes.Size, gap = 24;
        int cakeWidth = 8 * cake + 3 * gap, cakeHeight = 5 * cake + 2 * gap;
        using var cakes = new SKBitmap(new SKImageInfo(cakeWidth, cakeHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(cakes))
        {
            c.Clear(plum);
            using (var card = Art.Fill(Palette.CardCream)) c.DrawRect(gap, gap, 4 * cake, 5 * cake, card);
            for (int n = 1; n <= Cakes.All.Length; n++)
            {
                int row = (n - 1) / 2, group = (n - 1) % 2;
                for (int s = 1; s <= 4; s++)
                    c.DrawBitmap(Load($"Cakes/cake_{n}_{s}.png"), gap + group * (4 * cake + gap) + (s - 1) * cake, gap + row * cake);
            }
        }
        files.SaveWithHalf(cakes, "_cakes");
    }

    /// <summary>
    /// One more sheet beside <paramref name="target"/> (_boosters): the booster bar laid out the way
    /// the play scene builds it, doubled as the pictures are drawn, with one booster armed and one
    /// out of stock; then every booster picture at its own size, and the oven swap's cell mark on a floor.
    /// </summary>
    public static void WriteBoosters(string contentRoot, string target)
    {
        using var files = new SheetFiles(contentRoot, target);
        SKBitmap Load(string path) => files.Load(path);
        var plum = new SKColor(58, 40, 84);
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf"));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        // Draws a picture at a canvas size (doubled) centred on a point, as the scene's images are.
        void Image(SKCanvas c, string path, float cx, float cy, float size)
        {
            using var image = SKImage.FromBitmap(Load(path));
            c.DrawImage(image, SKRect.Create(cx - size, cy - size, size * 2, size * 2), sampling);
        }

        string[] icons = ["booster_single", "booster_row", "booster_column", "booster_rainbow", "booster_oven"];
        const int width = 1560, height = 1000;
        using var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(plum);
            // The bar: buttons 132 apart, plate 112, icon 84, ring 128, badge 40 at the lower right.
            float barY = 170;
            string[] stock = ["3", "1", "12", "", "2"];
            for (int i = 0; i < icons.Length; i++)
            {
                float x = width / 2f + (i - 2) * 264f;
                Image(c, "Sprites/UI/booster_plate.png", x, barY, 112);
                Image(c, $"Sprites/UI/{icons[i]}.png", x, barY, 84);
                if (i == 1) Image(c, "Sprites/UI/booster_active.png", x, barY, 128);
                Image(c, stock[i].Length == 0 ? "Sprites/UI/plus_badge.png" : "Sprites/UI/count_badge.png", x + 76, barY + 76, 40);
                if (stock[i].Length > 0)
                {
                    using var font = new SKFont(typeface, 48);
                    using var fill = Art.Fill(new SKColor(255, 250, 240));
                    c.DrawText(stock[i], x + 76, barY + 76 + 17, SKTextAlign.Center, font, fill);
                }
            }

            // Every picture at its own size: the icons alone, then on their plates, then the rest.
            float y = 400;
            for (int i = 0; i < icons.Length; i++)
                c.DrawBitmap(Load($"Sprites/UI/{icons[i]}.png"), 60 + i * 190, y);
            using (var card = Art.Fill(Palette.CardCream)) c.DrawRoundRect(1020, y, 480, 160, 20, 20, card);
            c.DrawBitmap(Load("Sprites/UI/booster_single.png"), 1020, y);
            c.DrawBitmap(Load("Sprites/UI/booster_oven.png"), 1180, y);
            c.DrawBitmap(Load("Sprites/UI/booster_rainbow.png"), 1340, y);
            y = 600;
            c.DrawBitmap(Load("Sprites/UI/booster_plate.png"), 60, y);
            c.DrawBitmap(Load("Sprites/UI/booster_active.png"), 290, y - 10);
            c.DrawBitmap(Load("Sprites/UI/booster_plate.png"), 540, y);
            c.DrawBitmap(Load("Sprites/UI/booster_active.png"), 530, y - 10);
            c.DrawBitmap(Load("Sprites/UI/count_badge.png"), 800, y);
            c.DrawBitmap(Load("Sprites/UI/plus_badge.png"), 800, y + 90);

            // The cell mark over one piece of a small floor, and on its own over a bare tile.
            bool[,] floor = Full(3, 2);
            int fx = 980, fy = 640;
            DrawFloor(c, Load, floor, fx, fy);
            string[] six = ["Sprites/Cookies/blue.png", "Sprites/Cookies/green.png", "Sprites/Cookies/orange.png",
                            "Sprites/Cookies/purple.png", "Sprites/Cookies/red.png", "Sprites/Cookies/yellow.png"];
            for (int i = 0; i < 6; i++)
                DrawCentred(c, Load(six[i]), fx + (i % 3) * Cell + Cell / 2, fy + (i / 3) * Cell + Cell / 2);
            c.DrawBitmap(Load("Sprites/Effects/cell_highlight.png"), fx + Cell, fy);
            c.DrawBitmap(Load("Sprites/Effects/cell_highlight.png"), fx + 2 * Cell, fy + Cell);
        }
        files.SaveWithHalf(sheet, "_boosters");
    }

    /// <summary>
    /// More sheets beside <paramref name="target"/> for the map: the ten backgrounds stacked into one
    /// thin strip (_map_strip), the strip with every level button ringed on it (_map_levels), a close
    /// look at the nine joins (_map_joins), and two windows
    /// of the map the size of the game's view with the path, buttons, marker and top strip laid over
    /// them, next to the small icons (_map). Also prints how far each join steps compared with the
    /// rows either side of it, so a seam shows up as a number too.
    /// </summary>
    public static void WriteMap(string contentRoot, string target)
    {
        using var files = new SheetFiles(contentRoot, target);
        SKBitmap Load(string path) => files.Load(path);
        string folder = files.folder, stem = files.stem;
        var plum = new SKColor(58, 40, 84);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        const int w = Orchard.Width, h = Orchard.SheetHeight, sheets = Orchard.Sheets;
        SKBitmap Background(int n) => Load($"Sprites/Map/map_{n}.png");

        // The strip: map_10 at the top down to map_1, an eighth of the size.
        const int stripScale = 8;
        using (var strip = new SKBitmap(new SKImageInfo(w / stripScale, h * sheets / stripScale, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var c = new SKCanvas(strip))
                for (int n = 1; n <= sheets; n++)
                {
                    using var image = SKImage.FromBitmap(Background(n));
                    c.DrawImage(image, SKRect.Create(0, (sheets - n) * h / stripScale, w / stripScale, h / stripScale), sampling);
                }
            Save(strip, Path.Combine(folder, stem + "_map_strip.png"));
        }

        // The joins: 300 rows either side of each, at half size, top join first.
        const int reach = 300;
        using (var joins = new SKBitmap(new SKImageInfo(w / 2, (sheets - 1) * (reach + 20), SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var c = new SKCanvas(joins))
            {
                c.Clear(plum);
                for (int j = sheets - 1; j >= 1; j--)
                {
                    float y = (sheets - 1 - j) * (reach + 20);
                    using var upper = SKImage.FromBitmap(Background(j + 1));
                    using var lower = SKImage.FromBitmap(Background(j));
                    c.DrawImage(upper, SKRect.Create(0, h - reach, w, reach), SKRect.Create(0, y, w / 2, reach / 2), sampling);
                    c.DrawImage(lower, SKRect.Create(0, 0, w, reach), SKRect.Create(0, y + reach / 2, w / 2, reach / 2), sampling);
                }
            }
            Save(joins, Path.Combine(folder, stem + "_map_joins.png"));
        }
        for (int j = 1; j < sheets; j++)
        {
            // Mean colour step across the join against the mean step between neighbouring rows inside.
            var upper = Background(j + 1);
            var lower = Background(j);
            double Step(SKBitmap a, int ya, SKBitmap b, int yb)
            {
                double sum = 0;
                for (int x = 0; x < w; x++)
                {
                    var p = a.GetPixel(x, ya);
                    var q = b.GetPixel(x, yb);
                    sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                }
                return sum / (w * 3.0);
            }
            double across = Step(upper, h - 1, lower, 0);
            double inside = (Step(upper, h - 2, upper, h - 1) + Step(lower, 0, lower, 1)) * 0.5;

            // And the two pictures against one picture painted straight across the join. Curved edges
            // come out a shade different wherever a shape sits on a different spot of its canvas, so
            // only a few edge pixels may differ; anything dropped or shifted at a join shows as thousands.
            const int band = 200;
            using var whole = new SKBitmap(new SKImageInfo(w, band * 2, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(whole))
                Orchard.Window(c, new SKRect(0, Orchard.JoinAbove(j) - band, w, Orchard.JoinAbove(j) + band));
            long total = 0;
            int off = 0;
            for (int y = 0; y < band * 2; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = whole.GetPixel(x, y);
                    var q = y < band ? upper.GetPixel(x, h - band + y) : lower.GetPixel(x, y - band);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    total += d;
                    if (d > 8) off++;
                }
            Console.WriteLine($"join map_{j + 1}/map_{j}: step across {across:0.00}, rows either side {inside:0.00}; " +
                $"against one picture painted across it: mean difference {total / (double)(w * band * 2):0.000}, " +
                $"{off} of {w * band * 2} pixels off by more than 8");
        }

        // The whole strip a quarter of the size with every level button ringed on it, so anything
        // standing where a button goes shows at a glance; and the same told in words.
        const int levelScale = 4;
        using (var levels = new SKBitmap(new SKImageInfo(w / levelScale, h * sheets / levelScale, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var c = new SKCanvas(levels))
            {
                for (int n = 1; n <= sheets; n++)
                {
                    using var image = SKImage.FromBitmap(Background(n));
                    c.DrawImage(image, SKRect.Create(0, (sheets - n) * h / levelScale, w / levelScale, h / levelScale), sampling);
                }
                using var ring = Art.Stroke(new SKColor(255, 249, 238, 230), 3f);
                using var edge = Art.Stroke(new SKColor(110, 50, 96, 200), 1.5f);
                using var join = Art.Stroke(new SKColor(110, 50, 96, 120), 1f);
                for (int n = 1; n < sheets; n++) c.DrawLine(0, n * h / levelScale, w / levelScale, n * h / levelScale, join);
                for (int n = 1; n <= Orchard.Levels; n++)
                {
                    var p = Orchard.LevelAt(n);
                    c.DrawCircle(p.X / levelScale, p.Y / levelScale, Orchard.ButtonRadius / levelScale, ring);
                    c.DrawCircle(p.X / levelScale, p.Y / levelScale, Orchard.ButtonRadius / levelScale + 1.5f, edge);
                }
            }
            Save(levels, Path.Combine(folder, stem + "_map_levels.png"));
        }
        var crowding = Orchard.Crowding();
        Console.WriteLine(crowding.Count == 0 ? "map: nothing big stands where a level button, its stars or the marker go"
            : "map: crowding the level buttons: " + string.Join("; ", crowding));

        // Two windows onto the map, 720×1600 like the game's view, doubled as the pictures are drawn:
        // the start at the bottom of map_1, and the end at the top of map_10. Content y runs up from
        // the bottom of map_1; levels climb 116 apart, swinging 210 either side of the middle.
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf"));
        void Text(SKCanvas c, string text, float x, float y, float size, SKColor colour, float outline)
        {
            using var font = new SKFont(typeface, size);
            if (outline > 0)
            {
                using var edge = Art.Stroke(new SKColor(77, 26, 64), outline);
                c.DrawText(text, x, y, SKTextAlign.Center, font, edge);
            }
            using var fill = Art.Fill(colour);
            c.DrawText(text, x, y, SKTextAlign.Center, font, fill);
        }
        void Image(SKCanvas c, string path, float cx, float cy, float width, float height)
        {
            using var image = SKImage.FromBitmap(Load(path));
            c.DrawImage(image, SKRect.Create(cx - width, cy - height, width * 2, height * 2), sampling);
        }

        const int viewW = 1440, viewH = 3200, gap = 60, side = 560;
        int sheetWidth = gap + 2 * (viewW + gap) + side + gap, sheetHeight = gap * 2 + viewH;
        using var scene = new SKBitmap(new SKImageInfo(sheetWidth, sheetHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(scene))
        {
            c.Clear(plum);
            void Window(float left, float bottomY, int firstLevel, int current, Func<int, float> levelY)
            {
                float top = gap;
                c.Save();
                c.ClipRect(SKRect.Create(left, top, viewW, viewH));
                // Content y (up from the bottom of map_1) to sheet pixels.
                float Px(float x) => left + viewW / 2f + x * 2f;
                float Py(float y) => top + viewH - (y - bottomY) * 2f;
                for (int n = 1; n <= sheets; n++)
                {
                    float sheetBottom = (n - 1) * h / 2f;
                    c.DrawBitmap(Background(n), left, Py(sheetBottom) - h);
                }
                SKPoint At(int n) => new(Px(210f * MathF.Sin((n - 1) * 0.62f)), Py(levelY(n)));
                for (int n = firstLevel; n < firstLevel + 16 && n < 100; n++)
                    for (int d = 1; d <= 3; d++)
                    {
                        var a = At(n);
                        var b = At(n + 1);
                        Image(c, "Sprites/Map/path_dot.png", a.X + (b.X - a.X) * d / 4f, a.Y + (b.Y - a.Y) * d / 4f, 20, 20);
                    }
                for (int n = firstLevel; n <= firstLevel + 16 && n <= 100; n++)
                {
                    var p = At(n);
                    string state = n < current ? "level_opened" : n == current ? "level_current" : "level_locked";
                    Image(c, $"Sprites/Map/{state}.png", p.X, p.Y, 88, 88);
                    Text(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), p.X, p.Y + 20, 68, new SKColor(255, 249, 238), 10);
                    if (n < current)
                        for (int k = 0; k < 3; k++)
                        {
                            string star = k < 1 + n % 3 ? "star_gold" : "star_grey";
                            float size = k == 1 ? 30 : 26;
                            Image(c, $"Sprites/UI/{star}.png", p.X + (k - 1) * 52, p.Y + (k == 1 ? 106 : 96), size, size);
                        }
                }
                var person = At(current);
                Image(c, "Sprites/Map/person.png", person.X, person.Y - 156, 64, 80);

                // The top strip with its counters, and the button back to the current level.
                float stripY = top + 140;
                float cx = left + viewW / 2f;
                Image(c, "Sprites/UI/top_strip.png", cx, stripY, 712, 108);
                Image(c, "Sprites/UI/coin.png", cx - 540, stripY, 58, 58);
                Text(c, "1250", cx - 360, stripY + 22, 64, new SKColor(110, 50, 96), 0);
                Image(c, "Sprites/UI/heart.png", cx - 132, stripY, 66, 66);
                Text(c, "5", cx - 132, stripY + 20, 56, new SKColor(255, 249, 238), 8);
                Text(c, "12:40", cx + 60, stripY + 20, 56, new SKColor(110, 50, 96), 0);
                Image(c, "Sprites/UI/star_small.png", cx + 340, stripY, 46, 46);
                Text(c, "143", cx + 500, stripY + 20, 56, new SKColor(110, 50, 96), 0);
                Image(c, "Sprites/Map/found_target.png", cx + 580, top + viewH - 160, 92, 92);
                c.Restore();
            }
            Window(gap, 0, 1, 8, n => 300f + (n - 1) * 116f);
            float end = sheets * h / 2f;
            Window(gap * 2 + viewW, end - 1600, 90, 97, n => 300f + (n - 1) * 116f);

            // The icons on their own at their drawn size, and at the size the map shows them.
            float x = gap * 3 + viewW * 2, y = gap + 40;
            using (var card = Art.Fill(Palette.CardCream)) c.DrawRoundRect(SKRect.Create(x - 20, y - 20, side + 40, 1520), 30, 30, card);
            foreach (var row in new[]
            {
                new[] { "Sprites/Map/level_opened.png", "Sprites/Map/level_current.png", "Sprites/Map/level_locked.png" },
                new[] { "Sprites/Map/person.png", "Sprites/Map/found_target.png", "Sprites/Map/path_dot.png" },
                new[] { "Sprites/UI/coin.png", "Sprites/UI/heart.png", "Sprites/UI/star_small.png", "Sprites/UI/lock.png" },
            })
            {
                float rx = x, tallest = 0;
                foreach (var path in row)
                {
                    var bmp = Load(path);
                    c.DrawBitmap(bmp, rx, y);
                    rx += bmp.Width + 24;
                    tallest = MathF.Max(tallest, bmp.Height);
                }
                y += tallest + 30;
            }
            c.DrawBitmap(Load("Sprites/UI/booster_plate.png"), x, y);
            c.DrawBitmap(Load("Sprites/UI/five_moves.png"), x + 20, y + 16);
            c.DrawBitmap(Load("Sprites/UI/five_moves.png"), x + 230, y + 16);
            y += 230;
            // At the size shown on the map: buttons 88, marker 64×80, target 92, dots 20 (all doubled).
            using (var meadow = Art.Fill(Palette.MeadowMid)) c.DrawRoundRect(SKRect.Create(x - 10, y - 10, side + 20, 440), 20, 20, meadow);
            Image(c, "Sprites/Map/level_opened.png", x + 80, y + 100, 44, 44);
            Text(c, "7", x + 80, y + 112, 34, new SKColor(255, 249, 238), 5);
            Image(c, "Sprites/Map/level_current.png", x + 200, y + 100, 44, 44);
            Text(c, "8", x + 200, y + 112, 34, new SKColor(255, 249, 238), 5);
            Image(c, "Sprites/Map/level_locked.png", x + 320, y + 100, 44, 44);
            Text(c, "9", x + 320, y + 112, 34, new SKColor(255, 249, 238), 5);
            Image(c, "Sprites/Map/person.png", x + 200, y + 40, 32, 40);
            Image(c, "Sprites/Map/path_dot.png", x + 140, y + 100, 10, 10);
            Image(c, "Sprites/Map/path_dot.png", x + 260, y + 100, 10, 10);
            Image(c, "Sprites/Map/found_target.png", x + 450, y + 100, 46, 46);
            Image(c, "Sprites/UI/coin.png", x + 60, y + 250, 29, 29);
            Image(c, "Sprites/UI/heart.png", x + 150, y + 250, 33, 33);
            Image(c, "Sprites/UI/star_small.png", x + 240, y + 250, 23, 23);
            Image(c, "Sprites/UI/lock.png", x + 320, y + 250, 24, 24);
            Image(c, "Sprites/UI/five_moves.png", x + 430, y + 250, 40, 40);
            Image(c, "Sprites/UI/coin.png", x + 60, y + 360, 20, 20);
        }
        files.SaveWithHalf(scene, "_map");
    }

    private static bool[,] Full(int w, int h)
    {
        var grid = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                grid[x, y] = true;
        return grid;
    }

    /// <summary>The pictures a sheet draws from, each read once, and the names its files take.</summary>
    private sealed class SheetFiles : IDisposable
    {
        private readonly string contentRoot;
        private readonly Dictionary<string, SKBitmap> images = new();
        public readonly string folder, stem;

        public SheetFiles(string contentRoot, string target)
        {
            this.contentRoot = contentRoot;
            folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
            stem = Path.GetFileNameWithoutExtension(target);
        }

        public SKBitmap Load(string path)
        {
            if (!images.TryGetValue(path, out var bmp))
                images[path] = bmp = SKBitmap.Decode(Path.Combine(contentRoot, path));
            return bmp;
        }

        /// <summary>Writes STEM+suffix.png, and the same at the size the game draws it (half the pixels) as STEM+suffix_half.png.</summary>
        public void SaveWithHalf(SKBitmap sheet, string suffix)
        {
            Save(sheet, Path.Combine(folder, stem + suffix + ".png"));
            using var half = sheet.Resize(new SKImageInfo(sheet.Width / 2, sheet.Height / 2), new SKSamplingOptions(SKCubicResampler.Mitchell));
            Save(half, Path.Combine(folder, stem + suffix + "_half.png"));
        }

        public void Dispose()
        {
            foreach (var bmp in images.Values) bmp.Dispose();
        }
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static void DrawCentred(SKCanvas c, SKBitmap bmp, float cx, float cy) =>
        c.DrawBitmap(bmp, cx - bmp.Width / 2f, cy - bmp.Height / 2f);

    /// <summary>
    /// Tiles a floor in a checkerboard and frames it: each floored cell gets a strip on every
    /// side with no floor, and each strip end is picked from its neighbours, as the board does.
    /// </summary>
    private static void DrawFloor(SKCanvas c, Func<string, SKBitmap> load, bool[,] floor, int left, int top)
    {
        int w = floor.GetLength(0), h = floor.GetLength(1);
        bool At(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && floor[x, y];

        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (floor[x, y])
                    c.DrawBitmap(load((x + y) % 2 == 0 ? "Sprites/Tiles/light_tile.png" : "Sprites/Tiles/dark_tile.png"),
                        left + x * Cell, top + y * Cell);

        // An end is straight where the floor goes on, a bevel if the diagonal beyond is floored too.
        End EndKind(bool along, bool diagonal) => !along ? End.Corner : diagonal ? End.Bevel : End.Straight;

        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (!floor[x, y]) continue;
                float cx = left + x * Cell + Cell / 2f, cy = top + y * Cell + Cell / 2f;
                const float reach = 93f;   // 0.62 units
                const float edge = 72f;    // 0.48 units

                void Strip(Side side, End first, End last, float px, float py) =>
                    c.DrawBitmap(load($"Sprites/Tiles/Borders/{Borders.FileName(side, first, last)}.png"), px, py);

                // Screen y grows downwards, so the "top" neighbour is y - 1.
                if (!At(x, y - 1))
                    Strip(Side.Top, EndKind(At(x - 1, y), At(x - 1, y - 1)), EndKind(At(x + 1, y), At(x + 1, y - 1)), cx - reach, cy - reach);
                if (!At(x, y + 1))
                    Strip(Side.Bottom, EndKind(At(x - 1, y), At(x - 1, y + 1)), EndKind(At(x + 1, y), At(x + 1, y + 1)), cx - reach, cy + edge);
                if (!At(x - 1, y))
                    Strip(Side.Left, EndKind(At(x, y - 1), At(x - 1, y - 1)), EndKind(At(x, y + 1), At(x - 1, y + 1)), cx - reach, cy - reach);
                if (!At(x + 1, y))
                    Strip(Side.Right, EndKind(At(x, y - 1), At(x + 1, y - 1)), EndKind(At(x, y + 1), At(x + 1, y + 1)), cx + edge, cy - reach);
            }
    }
}

using SkiaSharp;

namespace Orchardly.ArtGen;

/// <summary>One picture to write: where it goes, its pixel size, and how to paint it.</summary>
internal sealed record Sprite(string Path, int Width, int Height, Action<SKCanvas> Paint)
{
    public byte[] RenderPng()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Paint(canvas);
        }
        using var straight = Bleed(bitmap);
        using var data = straight.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The picture with straight (not premultiplied) colours, every fully transparent pixel given
    /// the colour of the nearest visible one. The game's renderer filters and mipmaps pictures
    /// with straight alpha, so transparent pixels stored as black would darken every edge that
    /// meets them: a dark seam where two pieces of the board's rim meet, a dark fringe round a shape.
    /// </summary>
    static SKBitmap Bleed(SKBitmap painted)
    {
        int w = painted.Width, h = painted.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = new SKBitmap(info);
        painted.PeekPixels().ReadPixels(info, result.GetPixels(), result.RowBytes, 0, 0);
        var px = result.GetPixelSpan();
        // Breadth-first from every visible pixel: each transparent pixel copies the colour of the
        // neighbour it was reached from, so colours spread outwards ring by ring.
        var queue = new Queue<int>();
        var done = new bool[w * h];
        for (int i = 0; i < w * h; i++)
            if (px[i * 4 + 3] != 0) { done[i] = true; queue.Enqueue(i); }
        if (queue.Count == 0) return result;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue(), x = i % w, y = i / w;
            Span<int> next = [x > 0 ? i - 1 : -1, x < w - 1 ? i + 1 : -1, y > 0 ? i - w : -1, y < h - 1 ? i + w : -1];
            foreach (int n in next)
            {
                if (n < 0 || done[n]) continue;
                done[n] = true;
                px[n * 4] = px[i * 4];
                px[n * 4 + 1] = px[i * 4 + 1];
                px[n * 4 + 2] = px[i * 4 + 2];
                queue.Enqueue(n);
            }
        }
        return result;
    }
}

/// <summary>The full list of sprites the game loads, with their paths under the content folder.</summary>
internal static class Catalogue
{
    public const int Piece = 128;   // pieces and items, drawn at half size on screen
    public const int Cell = 144;    // one floor cell, 0.96 world units at 150 px per unit

    public static List<Sprite> All()
    {
        var list = new List<Sprite>();
        void Add(string path, int w, int h, Action<SKCanvas> paint) => list.Add(new Sprite(path, w, h, paint));

        // The coloured pieces in the standard palette, and again in the colour-blind one that the
        // game's settings can swap in.
        foreach (var (folder, palette) in new[] { ("Sprites/", Palette.Pieces), ("Sprites/ColourBlind/", Palette.ColourBlindPieces) })
        {
            foreach (var colour in palette)
            {
                string w = colour.Word;
                Add($"{folder}Cookies/{w}.png", Piece, Piece, c => Cookies.Plain(c, colour));
                Add($"{folder}Cookies/{w}_column_breaker.png", Piece, Piece, c => Cookies.LineBreaker(c, colour, vertical: true));
                Add($"{folder}Cookies/{w}_row_breaker.png", Piece, Piece, c => Cookies.LineBreaker(c, colour, vertical: false));
                Add($"{folder}Cookies/{w}_bomb_breaker.png", Piece, Piece, c => Cookies.BombBreaker(c, colour));
                Add($"{folder}Cookies/{w}_x_breaker.png", Piece, Piece, c => Cookies.XBreaker(c, colour));
                Add($"{folder}Items/gingerbread_{colour.Number}.png", Piece, Piece, c => Treats.Gingerbread(c, colour));
                Add($"{folder}Items/rock_candy_{colour.Number}.png", Piece, Piece, c => Treats.RockCandy(c, colour));
            }
        }
        Add("Sprites/Cookies/rainbow.png", Piece, Piece, Cookies.Rainbow);

        Add("Sprites/Items/marshmallow.png", Piece, Piece, Treats.Marshmallow);
        Add("Sprites/Items/gingerbread_generic.png", Piece, Piece, c => Treats.Gingerbread(c, null));
        for (int layers = 1; layers <= 6; layers++)
        {
            int n = layers;
            Add($"Sprites/Items/chocolate_{n}.png", Piece, Piece, c => Treats.Chocolate(c, n));
        }
        Add("Sprites/Items/rock_candy_generic.png", Piece, Piece, c => Treats.RockCandy(c, null));

        for (int i = 0; i < Collectibles.All.Length; i++)
        {
            var draw = Collectibles.All[i];
            Add($"Sprites/Items/collectible_{i + 1}.png", Piece, Piece, c => draw(c));
        }

        Add("Sprites/Items/column_row_breaker.png", Piece, Piece, Cookies.GenericLineBreaker);
        Add("Sprites/Items/generic_bomb_breaker.png", Piece, Piece, Cookies.GenericBombBreaker);
        Add("Sprites/Items/generic_x_breaker.png", Piece, Piece, Cookies.GenericXBreaker);

        Add("Sprites/Tiles/light_tile.png", Cell, Cell, c => Floor.Tile(c, Palette.TileLight));
        Add("Sprites/Tiles/dark_tile.png", Cell, Cell, c => Floor.Tile(c, Palette.TileDark));
        Add("Sprites/Tiles/pass_through.png", Cell, Cell, Floor.PassThrough);
        for (int layers = 1; layers <= 3; layers++)
        {
            int n = layers;
            Add($"Sprites/Items/waffle_{n}.png", Cell, Cell, c => Overlays.Waffle(c, n));
        }
        Add("Sprites/Items/cage_1.png", Cell, Cell, Overlays.Cage);
        Add("Sprites/Items/collectible_box.png", Cell, Cell / 2, Overlays.CollectibleBox);

        foreach (var border in Borders.All())
            Add($"Sprites/Tiles/Borders/{border.FileName}.png", border.Width, border.Height, border.Paint);

        Add("Sprites/Effects/particle.png", 32, 32, Effects.Particle);
        Add("Sprites/Effects/star.png", 64, 64, Effects.Star);
        Add("Sprites/Effects/beam.png", 32, 128, Effects.Beam);
        Add("Sprites/Effects/ring.png", 128, 128, Effects.Ring);

        // The top bar of the play scene, and the cards and buttons shared by the popups.
        Add("Sprites/UI/top_panel.png", 1440, 360, Interface.TopPanel);
        Add("Sprites/UI/moves_badge.png", 240, 240, Interface.MovesBadge);
        Add("Sprites/UI/progress_back.png", 880, 56, Interface.ProgressBack);
        Add("Sprites/UI/progress_fill.png", 880, 56, Interface.ProgressFill);
        Add("Sprites/UI/star_grey.png", 96, 96, Interface.StarGrey);
        Add("Sprites/UI/star_gold.png", 96, 96, Interface.StarGold);
        Add("Sprites/UI/panel.png", 512, 512, Interface.Panel);
        Add("Sprites/UI/button.png", 400, 140, c => Interface.Button(c, Palette.ButtonGreen));
        Add("Sprites/UI/button_pink.png", 400, 140, c => Interface.Button(c, Palette.ButtonPink));
        Add("Sprites/UI/tick.png", 96, 96, Interface.Tick);

        // The booster bar: plates, icons, the armed ring, stock badges, and the oven swap's cell mark.
        Add("Sprites/UI/booster_plate.png", 200, 200, Boosters.Plate);
        Add("Sprites/UI/booster_single.png", 160, 160, Boosters.Mallet);
        Add("Sprites/UI/booster_row.png", 160, 160, c => Boosters.CandyStick(c, upright: false));
        Add("Sprites/UI/booster_column.png", 160, 160, c => Boosters.CandyStick(c, upright: true));
        Add("Sprites/UI/booster_rainbow.png", 160, 160, Boosters.RainbowSwirl);
        Add("Sprites/UI/booster_oven.png", 160, 160, Boosters.Oven);
        Add("Sprites/UI/booster_active.png", 220, 220, Boosters.ActiveRing);
        Add("Sprites/UI/count_badge.png", 72, 72, Boosters.CountBadge);
        Add("Sprites/UI/plus_badge.png", 72, 72, Boosters.PlusBadge);
        Add("Sprites/Effects/cell_highlight.png", Cell, Cell, Boosters.CellHighlight);

        // The map: its ten backgrounds (map_1 at the bottom), the path crumbs, the level buttons,
        // the player's marker and the button back to it; then the top strip and its icons.
        for (int sheet = 1; sheet <= Orchard.Sheets; sheet++)
        {
            int n = sheet;
            Add($"Sprites/Map/map_{n}.png", Orchard.Width, Orchard.SheetHeight, c => Orchard.Sheet(c, n));
        }
        Add("Sprites/Map/path_dot.png", 48, 48, MapMarks.PathDot);
        Add("Sprites/Map/level_opened.png", 160, 160, MapMarks.LevelOpened);
        Add("Sprites/Map/level_current.png", 160, 160, MapMarks.LevelCurrent);
        Add("Sprites/Map/level_locked.png", 160, 160, MapMarks.LevelLocked);
        Add("Sprites/Map/person.png", 128, 160, MapMarks.Person);
        Add("Sprites/Map/found_target.png", 140, 140, MapMarks.FoundTarget);
        Add("Sprites/UI/coin.png", 96, 96, Hud.Coin);
        Add("Sprites/UI/heart.png", 96, 96, Hud.Heart);
        Add("Sprites/UI/heart_empty.png", 96, 96, Hud.HeartEmpty);
        Add("Sprites/UI/star_small.png", 64, 64, Hud.StarSmall);
        Add("Sprites/UI/top_strip.png", 1440, 220, Hud.TopStrip);
        Add("Sprites/UI/five_moves.png", 160, 160, Hud.FiveMoves);
        Add("Sprites/UI/lock.png", 96, 96, Hud.Lock);

        // The sound and music switches of the settings popup and the map, on and off.
        Add("Sprites/UI/sound_on.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.SoundOn);
        Add("Sprites/UI/sound_off.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.SoundOff);
        Add("Sprites/UI/music_on.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.MusicOn);
        Add("Sprites/UI/music_off.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.MusicOff);
        Add("Sprites/UI/motion_on.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.MotionOn);
        Add("Sprites/UI/motion_off.png", SoundSwitches.Size, SoundSwitches.Size, SoundSwitches.MotionOff);

        // The game's own adverts and the shop: backdrops of the two networks, the baking clip's
        // first steps, the progress bead, the close button, coins and the map's link buttons.
        Add("Sprites/Ads/kitchen.png", Adverts.BackdropWidth, Adverts.BackdropHeight, Adverts.Kitchen);
        Add("Sprites/Ads/partner.png", Adverts.BackdropWidth, Adverts.BackdropHeight, Adverts.Partner);
        Add("Sprites/Ads/bake_bowl.png", Cakes.Size, Cakes.Size, Adverts.Bowl);
        Add("Sprites/Ads/bake_oven.png", Cakes.Size, Cakes.Size, Adverts.Oven);
        Add("Sprites/Ads/bead.png", 48, 48, Adverts.Bead);
        Add("Sprites/Ads/close.png", 128, 128, Adverts.Close);
        Add("Sprites/UI/coin_pile.png", 520, 432, Adverts.CoinPile);
        Add("Sprites/UI/video.png", 152, 152, Adverts.Video);
        Add("Sprites/UI/share.png", SoundSwitches.Size, SoundSwitches.Size, Adverts.Share);
        Add("Sprites/UI/more_games.png", SoundSwitches.Size, SoundSwitches.Size, Adverts.MoreGames);
        Add("Sprites/UI/privacy.png", SoundSwitches.Size, SoundSwitches.Size, Adverts.Privacy);

        // The play scene's background, behind the board and the top bar; the splash, in the map's orchard.
        Add("Sprites/Backgrounds/play.png", PlayBackdrop.Width, PlayBackdrop.Height, PlayBackdrop.Draw);
        Add("Sprites/Backgrounds/splash.png", Orchard.Width, Orchard.SheetHeight, Orchard.Splash);

        // The mark an armed booster puts on the pieces it can take, and the map's settings button.
        Add("Sprites/Effects/booster_target.png", Cell, Cell, Guides.BoosterTarget);
        Add("Sprites/UI/settings.png", SoundSwitches.Size, SoundSwitches.Size, Guides.Settings);

        // Each level's cake, in the four stages it grows through as the score climbs.
        for (int number = 1; number <= Cakes.All.Length; number++)
            for (int stage = 1; stage <= 4; stage++)
            {
                int n = number, s = stage;
                Add($"Cakes/cake_{n}_{s}.png", Cakes.Size, Cakes.Size, c => Cakes.Draw(c, n, s));
            }

        // The game's icon at every size a desktop asks for: the window's own, and the Linux build's.
        foreach (var size in AppIcon.Sizes)
        {
            int n = size;
            Add($"Icons/orchardly_{n}.png", n, n, c => AppIcon.Draw(c, n));
        }

        // The tutorial's hand, arrow, speech panel and window corners, and the hint's glow.
        list.AddRange(HelpArt.All());

        // The level editor's tileset pictures (content/Tiles), drawn from the same code as the sprites.
        list.AddRange(Tileset.All());
        return list;
    }
}

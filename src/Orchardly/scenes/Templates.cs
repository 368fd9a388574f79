/*
 * Fills Resources with factories for the play field: floor, borders, waffles, cages, pieces,
 * effects, goal icons and the no-matches popup. Register is the entry point and hands effects and
 * popups to their own helpers; objects are built later, when a factory runs. Still pictures go
 * through Picture, while particle effects start from Burst and beams from StripeBeam. Pieces and
 * beams are registered as pooled, so their objects are reused under a shared pool name. Sizes are
 * world units, apart from the popup and the two effects that play on the canvas.
 */
namespace Orchardly;

/// <summary>
/// The object templates of the play field, registered under their catalogue paths: each is a
/// small factory that builds the node with its behaviour, its picture and its touch area.
/// Pictures are PNG files under content/Sprites.
/// </summary>
public static class Templates
{
    /// <summary>World size of a piece's picture; the cell is 0.96.</summary>
    public const float PieceSize = BoardLayout.PieceSize;
    public const float CellSize = BoardLayout.CellSize;
    /// <summary>
    /// A border strip is longer than its cell by two thicknesses (0.96 + 2 * 0.14 = 1.24), so it
    /// reaches one thickness past each end and can cover the corners.
    /// </summary>
    const float BorderLength = 1.24f, BorderThickness = 0.14f;

    // Draw order inside the layers.
    public const int FloorOrder = 0, BorderOrder = 1, WaffleOrder = 2, BoxOrder = 3;
    /// <summary>
    /// These two orders count inside the Items layer, apart from the floor, border, waffle and box
    /// orders above, which belong to Tiles.
    /// </summary>
    public const int PieceOrder = BoardLayout.PieceOrder, CageOrder = 5;

    public static void Register(Resources resources)
    {
        // A node has no picture of its own; it is a bare object carrying the Node behaviour.
        resources.RegisterTemplate(Configure.NodeTemplate(), () =>
        {
            var o = new GameObject("Node");
            o.AddComponent<Node>();
            return o;
        });

        RegisterTile(resources, Configure.LightTileTemplate(), "Sprites/Tiles/light_tile");
        RegisterTile(resources, Configure.DarkTileTemplate(), "Sprites/Tiles/dark_tile");
        RegisterTile(resources, Configure.NoneTileTemplate(), null); // a cell with no floor shows nothing
        // ...but one that pieces fall through shows the way down, so it does not read as a hole.
        resources.RegisterTemplate(Configure.PassThroughTrailTemplate(),
            () => Picture("Trail", "Sprites/Tiles/pass_through", new Vector2(CellSize, CellSize), SortingLayers.Tiles, FloorOrder), "Sprites/Tiles/pass_through");

        // Nine names for each of the four sides make 36 templates. Top and bottom strips lie flat;
        // left and right ones stand upright.
        foreach (var name in BorderNames("top")) RegisterBorder(resources, Configure.TileBorderTop(), name, horizontal: true);
        foreach (var name in BorderNames("bottom")) RegisterBorder(resources, Configure.TileBorderBottom(), name, horizontal: true);
        foreach (var name in BorderNames("left")) RegisterBorder(resources, Configure.TileBorderLeft(), name, horizontal: false);
        foreach (var name in BorderNames("right")) RegisterBorder(resources, Configure.TileBorderRight(), name, horizontal: false);

        for (int n = 1; n <= 3; n++)
        {
            // A new variable on each pass, so the factory below keeps its own picture path however
            // late it runs.
            string sprite = "Sprites/Items/waffle_" + n;
            resources.RegisterTemplate("Prefabs/Items/waffle_" + n, () =>
            {
                var o = Picture("Waffle", sprite, new Vector2(CellSize, CellSize), SortingLayers.Tiles, WaffleOrder);
                o.AddComponent<Waffle>();
                return o;
            }, sprite);
        }

        // The area, one cell in size, in which masked pictures show; the pieces and the stripe
        // beams set their masked flag for it.
        resources.RegisterTemplate(Configure.Mask(), () =>
        {
            var o = new GameObject("Mask");
            o.AddComponent<SpriteMask>().size = new Vector2(CellSize, CellSize);
            return o;
        });

        resources.RegisterTemplate(Configure.Cage1(), () =>
        {
            var o = Picture("Cage", "Sprites/Items/cage_1", new Vector2(CellSize, CellSize), SortingLayers.Items, CageOrder);
            o.AddComponent<Cage>();
            return o;
        }, "Sprites/Items/cage_1");

        resources.RegisterTemplate(Configure.CollectibleBox(), () =>
            Picture("Box", "Sprites/Items/collectible_box", new Vector2(CellSize, CellSize / 2), SortingLayers.Tiles, BoxOrder),
            "Sprites/Items/collectible_box");

        // Every kind that can be a piece. All are built alike (a picture, a touch area, the piece),
        // so they share one pool: a cleared piece of one kind comes back as a refill of any.
        foreach (ITEM_TYPE type in Enum.GetValues<ITEM_TYPE>())
        {
            // Gives null for a type that has no template of its own; such a type is skipped.
            var path = Configure.ItemTemplate(type);
            if (path == null) continue;
            // Swaps the leading folder: Prefabs/Items/NAME becomes Sprites/Items/NAME. The cut
            // goes by length and does not check the prefix, so the path has to start with
            // "Prefabs/".
            string sprite = "Sprites/" + path["Prefabs/".Length..];
            // Pooled: a refill takes the object of a removed piece, with a new Item for its new life.
            resources.RegisterPooledTemplate(path, () =>
            {
                // The Item is left out here because the second callback adds a new one for each
                // life. Kinds share the pool, so a part added for one kind alone would turn up on,
                // or be missing from, pieces of another.
                var o = Picture("Item", sprite, new Vector2(PieceSize, PieceSize), SortingLayers.Items, PieceOrder);
                o.GetComponent<SpriteRenderer>()!.masked = true;
                // The touch area is the full cell and not the picture's size, so a press near the
                // edge of a cell still lands on its piece.
                o.AddComponent<BoxCollider2D>().size = new Vector2(CellSize, CellSize);
                return o;
            }, static o => o.AddComponent(Item.Fresh(o.host)), sprite, pool: PiecePool);
        }

        RegisterEffects(resources);
        RegisterPopups(resources);

        resources.RegisterTemplate(Configure.StarGold(), () =>
            Picture("StarGold", "Sprites/UI/star_gold", new Vector2(0.8f, 0.8f), SortingLayers.OnTopUI, 0), "Sprites/UI/star_gold");

        // Colourless pictures for goal icons and collect flights.
        foreach (var path in new[] { Configure.GingerbreadGeneric(), Configure.RockCandyGeneric(), Configure.ColumnRowBreaker(), Configure.GenericBombBreaker(), Configure.GenericXBreaker() })
        {
            // The same folder swap as for the pieces, but these icons are not pooled and get
            // neither an Item nor a touch area.
            string sprite = "Sprites/" + path["Prefabs/".Length..];
            resources.RegisterTemplate(path, () => Picture("Icon", sprite, new Vector2(PieceSize, PieceSize), SortingLayers.Items, PieceOrder), sprite);
        }
    }

    const string PiecePool = "pieces", BeamPool = "stripe beams";

    /// <summary>
    /// Another name for the board's own constant, so the path registered here and the one the board
    /// uses cannot drift apart.
    /// </summary>
    public const string NoMatchesPopup = Board.NoMatchesPopupTemplate;

    static void RegisterPopups(Resources resources)
    {
        resources.RegisterTemplate(NoMatchesPopup, () =>
        {
            // No button is added to this popup, and SwapScript waits for a popup with a button
            // before it taps, so a script does not try to tap this one away.
            var o = PopupTemplates.PopupRoot(NoMatchesPopup, new Vector2(520, 240), out _);
            UI.Text(o, "Title", Texts.Get("noMoves.title"), 44, new Vector2(0, 30), Tint.Rgb(96, 52, 84), 480);
            UI.Text(o, "Text", Texts.Get("noMoves.line"), 28, new Vector2(0, -34), Tint.Rgb(150, 90, 120), 480);
            return o;
        });
    }

    /// <summary>The candy colour of each colour number, for effects.</summary>
    public static readonly Tint[] ColourTints =
    {
        Tint.White,
        Tint.Rgb(80, 160, 255), Tint.Rgb(90, 210, 100), Tint.Rgb(255, 155, 45),
        Tint.Rgb(180, 100, 235), Tint.Rgb(245, 70, 80), Tint.Rgb(255, 215, 60),
    };

    const string Particle = "Sprites/Effects/particle", Ring = "Sprites/Effects/ring", Star = "Sprites/Effects/star", Beam = "Sprites/Effects/beam";

    static void RegisterEffects(Resources resources)
    {
        // Colour numbers run from 1 to 6 and index ColourTints directly, whose entry 0 is white
        // and is not used here. Another colour needs its entry in that array first, or
        // registration fails with an index out of range.
        for (int c = 1; c <= 6; c++)
        {
            var tint = ColourTints[c];
            resources.RegisterTemplate(Configure.CookieExplosionOfColour(c), () => Burst("Cookie Explosion", Particle, tint, count: 14, speed: (1.5f, 4f), size: (0.28f, 0.04f), duration: 0.7f));
            // Twice the particles of the cookie burst above, and faster, larger and longer
            // lasting, so a breaker going off stands out from an ordinary match.
            resources.RegisterTemplate(Configure.BreakerExplosionOfColour(c), () => Burst("Explosion", Particle, tint, count: 28, speed: (3f, 7.5f), size: (0.45f, 0.06f), duration: 0.9f));
            resources.RegisterTemplate(Configure.ColRowBreakerOfColour(c), () => Flash(tint));
            // The beam factories run after the loop has ended, when the shared c is already 7 and
            // past the end of ColourTints; this copy keeps the right number. The template paths
            // may use c, since they are worked out at once.
            int colour = c;
            resources.RegisterPooledTemplate(Configure.ColumnBreakerAnimationOfColour(c), () => StripeBeam(ColourTints[colour], 0.7f), static _ => { }, pool: BeamPool);
            // The same beam at 2.4 wide, two and a half cells, against 0.7 for the normal one,
            // which stays inside a single cell.
            resources.RegisterPooledTemplate(Configure.BigColumnBreakerAnimationOfColour(c), () => StripeBeam(ColourTints[colour], 2.4f), static _ => { }, pool: BeamPool);
        }
        resources.RegisterTemplate(Configure.RainbowExplosion(), () => Burst("Rainbow", Star, Tint.Rgb(255, 250, 220), count: 18, speed: (2f, 5f), size: (0.35f, 0.08f), duration: 0.8f));
        resources.RegisterTemplate(Configure.MarshmallowExplosion(), () => Burst("Marshmallow Explosion", Particle, Tint.Rgb(255, 225, 240), count: 12, speed: (1f, 3f), size: (0.4f, 0.1f), duration: 0.7f));
        resources.RegisterTemplate(Configure.ChocolateExplosion(), () => Burst("Chocolate Explosion", Particle, Tint.Rgb(120, 70, 40), count: 14, speed: (1.5f, 4f), size: (0.3f, 0.08f), duration: 0.7f));
        // The moves ring and the star burst play on the canvas, so their sizes are canvas units.
        resources.RegisterTemplate(Configure.RingExplosion(), () => Expanding("Moves Ring", Ring, Tint.Rgb(255, 240, 160), from: 60f, to: 230f, time: 0.5f));
        resources.RegisterTemplate(Configure.StarExplode(), () =>
        {
            var o = Burst("StarExplode", Star, Tint.Rgb(255, 220, 90), count: 16, speed: (150f, 420f), size: (40f, 8f), duration: 0.9f);
            // Gravity has to be on the canvas scale as well, like the speeds of 150 to 420 set
            // above; a world-sized pull would hardly show.
            o.GetComponent<ParticleEffect>()!.gravity = new Vector2(0, -500f);
            return o;
        });
        // One order above the cage in the same layer, so the highlight is not hidden behind a
        // caged piece.
        resources.RegisterTemplate(Configure.BoosterActive(), () =>
            Picture("Booster Active", "Sprites/Effects/cell_highlight", new Vector2(CellSize, CellSize), SortingLayers.Items, CageOrder + 1), "Sprites/Effects/cell_highlight");
    }

    /// <summary>
    /// The common base of the particle effects. Speed is a range from slowest to fastest, while
    /// size is the start and end value of one particle: (0.28, 0.04) shrinks as it flies.
    /// </summary>
    static GameObject Burst(string name, string sprite, Tint tint, int count, (float min, float max) speed, (float start, float end) size, float duration)
    {
        var o = new GameObject(name) { sortingLayer = SortingLayers.Effects };
        var fx = o.AddComponent<ParticleEffect>();
        fx.sprite = sprite;
        fx.color = tint;
        fx.count = count;
        fx.speedMin = speed.min;
        fx.speedMax = speed.max;
        fx.sizeStart = size.start;
        fx.sizeEnd = size.end;
        fx.duration = duration;
        // Lifetimes spread from half the duration to all of it, so particles go out one by one: a
        // duration of 0.7 gives lives of 0.35 to 0.7.
        fx.lifetimeMin = duration * 0.5f;
        fx.lifetimeMax = duration;
        return o;
    }

    // One particle that grows and fades where it was spawned.
    static GameObject Expanding(string name, string sprite, Tint tint, float from, float to, float time)
    {
        // Zero speed keeps the particle in place, and a start size below the end size makes it
        // grow where the bursts shrink.
        var o = Burst(name, sprite, tint, count: 1, speed: (0f, 0f), size: (from, to), duration: time);
        var fx = o.GetComponent<ParticleEffect>()!;
        fx.gravity = Vector2.Zero;
        // Replaces the range Burst has set, which could end a 0.5 effect after 0.25; with both
        // ends equal the single particle lasts the full time.
        fx.lifetimeMin = fx.lifetimeMax = time;
        return o;
    }

    /// <summary>
    /// Grows to 1.8, a little under two cells, around the piece it marks.
    /// </summary>
    static GameObject Flash(Tint tint) => Expanding("Striped", Ring, tint, from: 0.4f, to: 1.8f, time: 0.35f);

    static GameObject StripeBeam(Tint tint, float width)
    {
        var o = new GameObject("StripeAnim") { sortingLayer = SortingLayers.Effects };
        var fx = o.AddComponent<ParticleEffect>();
        fx.sprite = Beam;
        fx.color = tint;
        // The length of 20 is more than twenty cells, so the beam can run past the board's edges
        // from whichever cell it starts; the mask cuts off the rest.
        fx.beam = new Vector2(width, 20f);
        fx.duration = 0.5f;
        fx.masked = true; // the beam runs along the board, not across the screen
        return o;
    }

    /// <summary>The nine border piece names of a side, as the floor picks them.</summary>
    public static IEnumerable<string> BorderNames(string side)
    {
        // The two ends of a strip lie along the other axis: a top strip has a left and a right
        // end. Names join the side, the first end and the last end, so "top" gives
        // top_left_bevel_right_bevel first, top_top_top for a strip plain at both ends, and
        // top_left_corner_right_corner last. Any side other than top or bottom is handled as an
        // upright one.
        var (a, b) = side is "top" or "bottom" ? ("left", "right") : ("top", "bottom");
        foreach (var first in new[] { a + "_bevel_", side + "_", a + "_corner_" })
            foreach (var last in new[] { b + "_bevel", side, b + "_corner" })
                yield return side + "_" + first + last;
    }

    static void RegisterTile(Resources resources, string path, string? sprite)
    {
        resources.RegisterTemplate(path, () =>
        {
            // Without a sprite the object gets no renderer but still carries a Tile, so a cell
            // without floor has the same behaviour as the others.
            var o = sprite == null
                ? new GameObject("Tile")
                : Picture("Tile", sprite, new Vector2(CellSize, CellSize), SortingLayers.Tiles, FloorOrder);
            o.AddComponent<Tile>();
            return o;
        }, sprite);
    }

    static void RegisterBorder(Resources resources, string folder, string name, bool horizontal)
    {
        string sprite = "Sprites/Tiles/Borders/" + name;
        var size = horizontal ? new Vector2(BorderLength, BorderThickness) : new Vector2(BorderThickness, BorderLength);
        // The folder and the name are joined without a separator, so the folder value must bring
        // its own. The names have to match both the files under Borders and what the floor asks
        // for.
        resources.RegisterTemplate(folder + name, () => Picture(name, sprite, size, SortingLayers.Tiles, BorderOrder), sprite);
    }

    /// <summary>
    /// Sets the layer and the order on the object and the size on the renderer, so the size given
    /// here decides how large the picture appears, not the file's pixels.
    /// </summary>
    static GameObject Picture(string name, string sprite, Vector2 size, string layer, int order)
    {
        var o = new GameObject(name) { sortingLayer = layer, sortingOrder = order };
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        return o;
    }
}

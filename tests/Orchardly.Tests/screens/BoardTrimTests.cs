namespace Orchardly.Tests.Screens;

/// <summary>
/// The board's rim drawn with the shipped pictures, sampled as the desktop samples them: a row
/// of pixels along the rim must keep one colour across every join between two cells' strips.
/// </summary>
public class BoardTrimTests
{
    [Theory]
    // Window widths that shrink the strips by different amounts, so different mip levels are read.
    [InlineData(720, 1280, "top_")]
    [InlineData(720, 1280, "bottom_")]
    [InlineData(540, 960, "top_")]
    [InlineData(1080, 1920, "bottom_")]
    public void The_rim_keeps_its_colour_across_cell_joins(int width, int height, string side)
    {
        using var host = Game.NewHost();
        host.SetScreenSize(width, height);
        var level = new LevelText("######", "######", "######").Pieces("??????", "??????", "??????");
        Game.PlayLevel(host, level);
        host.Frame();

        var strips = host.drawList.commands
            .Where(c => c.kind == DrawKind.Sprite && c.sprite != null && c.sprite.StartsWith("Sprites/Tiles/Borders/" + side))
            .ToList();
        Assert.Equal(6, strips.Count);

        // A row through the cream band, a little over half-way into the rim from its outer edge.
        var first = strips[0];
        float depth = side == "top_" ? 12f / 21f : 1f - 12f / 21f;
        float y = MathF.Floor(first.center.Y - first.size.Y / 2 + depth * first.size.Y) + 0.5f;
        float left = strips.Min(c => c.center.X), right = strips.Max(c => c.center.X);

        var pictures = strips.Select(c => c.sprite!).Distinct()
            .ToDictionary(s => s, s => SpritePixels.Load(host.resources.SpriteFile(s) ?? throw new FileNotFoundException(s)));
        var background = new Vector3(0.3f, 0.2f, 0.35f);
        var row = new List<(int x, Vector3 colour)>();
        for (int x = (int)left; x < (int)right; x++)
        {
            var colour = background;
            foreach (var strip in strips)
            {
                var min = strip.center - strip.size / 2;
                float u = (x + 0.5f - min.X) / strip.size.X, v = (y - min.Y) / strip.size.Y;
                if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                var picture = pictures[strip.sprite!];
                var texel = picture.Sample(u, v, picture.Width / strip.size.X);
                colour = new Vector3(texel.X, texel.Y, texel.Z) * texel.W + colour * (1 - texel.W);
            }
            row.Add((x, colour));
        }

        var typical = row.Select(p => p.colour).OrderBy(c => c.X + c.Y + c.Z).ElementAt(row.Count / 2);
        var worst = row.MaxBy(p => Vector3.Distance(p.colour, typical));
        Assert.True(Vector3.Distance(worst.colour, typical) < 0.03f,
            $"pixel {worst.x} of row {y} is {Show(worst.colour)} where the rim is {Show(typical)}");
    }

    static string Show(Vector3 c) => $"({c.X * 255:0}, {c.Y * 255:0}, {c.Z * 255:0})";
}

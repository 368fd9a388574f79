using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

/// <summary>
/// How much of a frame's start is copied from the kept picture: only draws that were the same
/// the frame before, only while the picture's own draws still start the frame, and never so
/// eagerly that a start changing every few frames is drawn twice each time.
/// </summary>
public class KeptStartTests
{
    // A backdrop (a whole view), the board (half a view), then small pieces.
    static readonly double[] Shares = { 1.0, 0.5, 0.01, 0.01, 0.01 };

    static (int kept, bool redraw) Frame(KeptStart<int> start, int[] keys, int? keepable = null)
    {
        int kept = start.Plan(keys, Shares.AsSpan(0, keys.Length), keepable ?? keys.Length, out bool redraw);
        return (kept, redraw);
    }

    [Fact]
    public void A_start_the_same_two_frames_running_is_drawn_into_the_kept_picture_once_then_copied()
    {
        var start = new KeptStart<int>();
        Assert.Equal((0, false), Frame(start, new[] { 1, 2, 3, 4 }));
        // The pieces move: only the backdrop and the board are the same as before.
        Assert.Equal((2, true), Frame(start, new[] { 1, 2, 5, 6 }));
        Assert.Equal((2, false), Frame(start, new[] { 1, 2, 7, 8 }));
        Assert.Equal((2, false), Frame(start, new[] { 1, 2 }));
        Assert.Equal(2, start.Kept);
    }

    public static TheoryData<string, int[], int[], int, int> Starts => new()
    {
        // name, first frame, second frame, keepable in the second, what the second copies
        { "nothing the same", new[] { 1, 2, 3 }, new[] { 9, 2, 3 }, 3, 0 },
        { "the same but too small to be worth a copy", new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, 3, 0 },
        { "the same up to a draw that is not keepable", new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 4 }, 1, 1 },
        { "keepable ends before any draw", new[] { 1, 2 }, new[] { 1, 2 }, 0, 0 },
        { "a shorter frame", new[] { 1, 2, 3, 4 }, new[] { 1 }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Only_the_leading_draws_equal_to_the_frame_before_and_keepable_are_kept_when_they_cover_enough(string why, int[] first, int[] second, int keepable, int kept)
    {
        // The small pieces' shares: the second case starts with them.
        var start = new KeptStart<int>();
        var shares = why.Contains("small") ? new[] { 0.1, 0.1, 0.1 } : Shares;
        start.Plan(first, shares.AsSpan(0, first.Length), first.Length, out _);
        int got = start.Plan(second, shares.AsSpan(0, second.Length), keepable, out bool redraw);
        Assert.True(got == kept, $"{why}: {got}");
        Assert.True(redraw == (kept > 0), why);
    }

    [Fact]
    public void A_kept_start_whose_draws_changed_is_never_copied()
    {
        var start = new KeptStart<int>();
        Frame(start, new[] { 1, 2, 3 });
        Assert.Equal((2, true), Frame(start, new[] { 1, 2, 4 }));
        for (int f = 0; f < KeptStart<int>.BrokenSoon; f++) Frame(start, new[] { 1, 2, 5 + f });
        // The board changed (a tile went): the kept picture is stale, and is drawn anew with
        // only what is still the same as the frame before, the backdrop.
        Assert.Equal((1, true), Frame(start, new[] { 1, 7, 5 }));
        Assert.Equal((1, false), Frame(start, new[] { 1, 7, 6 }));
        // A backdrop that changes too leaves nothing to keep.
        Assert.Equal((0, false), Frame(start, new[] { 8, 9, 6 }));
    }

    [Fact]
    public void A_start_that_breaks_soon_after_it_was_kept_is_left_alone_for_a_while()
    {
        var start = new KeptStart<int>();
        Frame(start, new[] { 1, 2 });
        Assert.Equal((2, true), Frame(start, new[] { 1, 2 }));
        // The board blinks two frames later: keeping it again at once would draw it twice a blink.
        Assert.Equal((0, false), Frame(start, new[] { 1, 3 }));
        for (int f = 1; f < KeptStart<int>.Rest; f++)
            Assert.Equal((0, false), Frame(start, new[] { 1, 3 }));
        Assert.Equal((2, true), Frame(start, new[] { 1, 3 }));
    }

    [Fact]
    public void A_kept_start_grows_only_once_more_draws_have_been_the_same_for_a_while()
    {
        var start = new KeptStart<int>();
        var shares = new[] { 1.0, 0.5, 0.3 };
        start.Plan(new[] { 1, 2, 3 }, shares, 3, out _);
        Assert.Equal(2, start.Plan(new[] { 1, 2, 4 }, shares, 3, out _));
        // The third draw settles: the kept two are copied until it has stayed for a while.
        for (int f = 0; f < KeptStart<int>.GrowAfter - 1; f++)
        {
            Assert.Equal(2, start.Plan(new[] { 1, 2, 4 }, shares, 3, out bool redraw));
            Assert.False(redraw);
        }
        Assert.Equal(3, start.Plan(new[] { 1, 2, 4 }, shares, 3, out bool grown));
        Assert.True(grown);
    }

    [Fact]
    public void A_forgotten_picture_is_not_copied()
    {
        var start = new KeptStart<int>();
        Frame(start, new[] { 1, 2 });
        Frame(start, new[] { 1, 2 });
        start.Forget();
        Assert.Equal((0, false), Frame(start, new[] { 1, 2 }));
        Assert.Equal((2, true), Frame(start, new[] { 1, 2 }));
    }
}

/*
 * Checks the top bar of the play scene: its progress fill and stars, the cake picture, the score
 * counter and the moves. Bar starts a real level with chosen star thresholds and returns the bar
 * that the board built, so the tests call its update methods directly without playing any moves.
 * Targets change at once while the visible fill and score follow, so the tests advance the clock
 * by slightly more than half a second before checking the end state.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class TopBarTests
{
    static (HeadlessHost host, UITop top) Bar(int s1, int s2, int s3, string? language = null)
    {
        var host = Game.NewHost();
        // Set before the level starts, so the bar is built in that language; null leaves the
        // host's setting alone.
        if (language != null) host.settings.SetString(Texts.SettingKey, language);
        var level = new LevelText("###", "###").Pieces("bgr", "ryb").Prop("score_1_star", s1).Prop("score_2_star", s2).Prop("score_3_star", s3).Prop("cake", 3).Prop("moves", 12);
        var board = Game.PlayLevel(host, level);
        return (host, board.UITop!);
    }

    [Fact]
    public void The_bar_starts_empty_with_the_level_moves_and_the_first_cake()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        Assert.Equal("Level 5", top.levelText.text);
        Assert.Equal("12", top.movesText.text);
        Assert.Equal(0f, top.progess.fillAmount);
        Assert.Equal("Cakes/cake_3_1", top.cake.sprite);
    }

    [Fact]
    public void The_fill_follows_the_bands_and_lands_on_its_target()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        top.UpdateProgressBar(500);
        // 500 is half of the first band, which ends at 1000 points and a fill of 0.33, so the
        // target is 0.165.
        Assert.Equal(0.165f, top.progress, 4);
        host.Advance(0.6f);
        Assert.Equal(0.165f, top.progess.fillAmount, 4);
        Assert.Equal("Cakes/cake_3_1", top.cake.sprite);
    }

    [Fact]
    public void Jumping_over_two_thresholds_celebrates_only_the_higher()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        var grey = top.progressStar1.sprite;
        top.UpdateProgressBar(2500);
        // 2500 lies between the second and third thresholds, so the fill is in the last band. The
        // cake already shows its third picture, while the star is checked after the animation.
        Assert.InRange(top.progress, 0.66f, 1f);
        Assert.Equal("Cakes/cake_3_3", top.cake.sprite);
        host.Advance(0.6f);
        Assert.Equal("Sprites/UI/star_gold", top.progressStar2.sprite);
        Assert.Equal(grey, top.progressStar1.sprite);
        Assert.True(top.greeting2);
        Assert.False(top.greeting1);
    }

    [Fact]
    public void The_score_counts_up_over_half_a_second_and_ends_on_the_target()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        top.UpdateScoreAmount(400);
        host.Advance(0.25f);
        int shown = int.Parse(top.scoreText.text);
        // Halfway through the half second about 200 of the 400 points should show; the margin of
        // 50 allows for frame steps.
        Assert.InRange(shown, 150, 250);
        host.Advance(0.3f);
        Assert.Equal("400", top.scoreText.text);
        Assert.Equal(400, top.start);
    }

    [Theory]
    [InlineData("en", "123456")]
    [InlineData("de", "123.456")]
    [InlineData("ru", "123 456")]
    public void A_long_score_is_written_with_the_players_languages_digit_groups(string language, string expected)
    {
        var (host, top) = Bar(1000, 2000, 3000, language);
        using var _ = host;
        top.UpdateScoreAmount(123456);
        host.Advance(0.6f);
        Assert.Equal(expected, top.scoreText.text);
    }

    [Fact]
    public void Moves_never_go_below_zero_and_five_can_be_set()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        top.moves = 0;
        // With no moves left the count stays at 0, yet one particle effect is playing.
        top.DecreaseMoves(true);
        Assert.Equal("0", top.movesText.text);
        Assert.Equal(1, host.particles.Playing);
        top.Set5Moves();
        Assert.Equal("5", top.movesText.text);
        top.DecreaseMoves(false);
        Assert.Equal(4, top.moves);
    }
}

/*
 * Covers what the player hears and sees around the board: sound effects, the top bar, and the
 * music and sound switches. Sounds are checked through the host's recording audio, which keeps the
 * clip and time of what was played. The top bar is updated directly and the host clock is advanced
 * to let its animations finish. The switch tests load the map scene and press the button
 * components. Settings are written before the scene loads, because the scene takes its starting
 * music and pictures from them.
 */
using Orchardly;

namespace Orchardly.Tests.PlayField;

public class SoundTests
{
    [Fact]
    public void Throttled_effects_play_at_most_once_per_0_3_s_and_drop_what_comes_between()
    {
        using var host = Game.NewHost();
        var audio = Game.SoundOn(host);
        var sounds = AudioManager.instance;
        // Ten calls at time 0 give one play. The call at 0.1 s is dropped and does not restart the
        // wait: the one at 0.35 s plays although only 0.25 s have passed since the dropped call.
        for (int k = 0; k < 10; k++) sounds.CookieCrushAudio();
        host.Advance(0.1f);
        sounds.CookieCrushAudio();
        host.Advance(0.25f);
        sounds.CookieCrushAudio();
        var crushes = audio.played.Where(p => p.clip == sounds.cookieCrush).Select(p => Math.Round(p.time, 2)).ToList();
        Assert.Equal(new[] { 0.0, 0.35 }, crushes);
        // Unthrottled effects play every time.
        sounds.SwapAudio();
        sounds.SwapAudio();
        Assert.Equal(2, audio.Count(sounds.swap));
    }

    [Fact]
    public void With_sound_off_nothing_plays()
    {
        using var host = Game.NewHost();
        var audio = (RecordingAudio)host.audio;
        // The setting is written after the host is made, and the calls that follow still obey it.
        host.settings.SetInt("sound_on", 0);
        AudioManager.instance.ButtonClickAudio();
        AudioManager.instance.BombExplodeAudio();
        Assert.Empty(audio.played);
    }
}

public class TopBarTests
{
    /// <summary>
    /// The three star scores are parameters because they set the bands of the progress bar. The
    /// level has 12 moves and cake 3, which the tests see in the moves text and the cake sprite
    /// names. The caller must dispose the host.
    /// </summary>
    static (HeadlessHost host, UITop top) Bar(int s1, int s2, int s3)
    {
        var host = Game.NewHost();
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

    /// <summary>
    /// A score of 500 is half of the first band, which ends at 0.33 of the bar: 0.33 × 500 / 1000 =
    /// 0.165. The progress value changes at once, while the drawn fill needs time to catch up.
    /// </summary>
    [Fact]
    public void The_fill_follows_the_bands_and_lands_on_its_target()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        top.UpdateProgressBar(500);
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
        // 2500 passes the thresholds at 1000 and 2000 but not 3000, so the progress lies in the
        // last band. The cake changes at once; the star is checked after the animation.
        top.UpdateProgressBar(2500);
        Assert.InRange(top.progress, 0.66f, 1f);
        Assert.Equal("Cakes/cake_3_3", top.cake.sprite);
        host.Advance(0.6f);
        Assert.Equal("Sprites/UI/star_gold", top.progressStar2.sprite);
        // The first star keeps the sprite saved before the update, and its greeting flag stays
        // off, because the jump went straight past it.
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
        // Halfway through the half second the count should be near 200; the range leaves room for
        // frame steps.
        Assert.InRange(shown, 150, 250);
        host.Advance(0.3f);
        Assert.Equal("400", top.scoreText.text);
        Assert.Equal(400, top.start);
    }

    [Fact]
    public void Moves_never_go_below_zero_and_five_can_be_set()
    {
        var (host, top) = Bar(1000, 2000, 3000);
        using var _ = host;
        top.moves = 0;
        // Passing true starts one particle effect even though the count is already zero and stays
        // there.
        top.DecreaseMoves(true);
        Assert.Equal("0", top.movesText.text);
        Assert.Equal(1, host.particles.Playing);
        top.Set5Moves();
        Assert.Equal("5", top.movesText.text);
        top.DecreaseMoves(false);
        Assert.Equal(4, top.moves);
    }
}

public class MusicTests
{
    [Fact]
    public void The_music_switch_sets_the_volume_at_once_and_is_stored_and_the_music_keeps_playing()
    {
        using var host = Game.NewHost();
        // The setting must be stored before the map loads, so that the music starts at full
        // volume.
        host.settings.SetInt("music_on", 1);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        Assert.Equal("Sounds/music", host.audio.music);
        Assert.Equal(1f, host.audio.musicVolume);
        var button = GameObject.Find("MusicButton")!;
        var music = button.GetComponent<MusicButton>()!;
        // The swapper is assigned by hand before the press, because the press has to change the
        // picture on this same button.
        music.m_spriteSwapper = button.GetComponent<SpriteSwapper>()!;
        music.Press();
        Assert.Equal(0f, host.audio.musicVolume);
        Assert.Equal(0, host.settings.GetInt("music_on"));
        Assert.Equal("Sprites/UI/music_off", button.GetComponent<UIImage>()!.sprite);
        // Switching off only takes the volume to zero. The track stays loaded, so the second press
        // makes it audible again.
        Assert.Equal("Sounds/music", host.audio.music);
        music.Press();
        Assert.Equal(1f, host.audio.musicVolume);
        Assert.Equal("Sprites/UI/music_on", button.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void The_sound_switch_silences_effects_and_leaves_the_music_alone()
    {
        using var host = Game.NewHost();
        // Sound is turned on first, so the silence checked later comes from the switch. The empty
        // record also shows that the press itself played nothing.
        var audio = Game.SoundOn(host);
        host.settings.SetInt("music_on", 1);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        var button = GameObject.Find("SoundButton")!;
        var sound = button.GetComponent<SoundButton>()!;
        sound.m_spriteSwapper = button.GetComponent<SpriteSwapper>()!;
        sound.Press();
        Assert.Equal(0, host.settings.GetInt("sound_on"));
        Assert.Equal(0f, host.audio.listenerVolume);
        AudioManager.instance.ButtonClickAudio();
        Assert.Empty(audio.played);
        Assert.Equal(1f, host.audio.musicVolume);
    }

    /// <summary>
    /// Nothing is pressed here: the picture has to come from the stored setting when the scene is
    /// built.
    /// </summary>
    [Fact]
    public void A_switch_that_starts_off_shows_its_off_picture()
    {
        using var host = Game.NewHost();
        host.settings.SetInt("sound_on", 0);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        Assert.Equal("Sprites/UI/sound_off", GameObject.Find("SoundButton")!.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void A_fade_reaches_its_end_over_its_time()
    {
        using var host = Game.NewHost();
        host.settings.SetInt("music_on", 1);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        var music = BackgroundMusic.Instance!;
        music.FadeOut();
        host.Advance(0.5f);
        // About half the volume should be left after 0.5 s, with a margin for frame steps; after
        // 1.1 s in all it must be exactly zero.
        Assert.InRange(music.volume, 0.3f, 0.7f);
        host.Advance(0.6f);
        Assert.Equal(0f, music.volume);
    }
}

/*
 * Runs the game without a screen and reads the recorded audio state to check how themes,
 * cross-fades and cues behave over time. Tests that start on the map get a host and its recorder
 * from OnTheMap, and ChangeToPlay takes them through a faded scene change. After that they advance
 * the virtual clock by exact amounts and compare the volume of the current theme, the volume of
 * the outgoing one and the duck factor, which are three separate values. Times are measured from a
 * moment noted in the test, so the margins in the checks cover the length of a frame.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>The two themes at a scene change and the cues at a level's end, on the virtual clock.</summary>
public class SoundtrackTests
{
    /// <summary>
    /// Dragging the b at row 1, column 2 up one row swaps it with the g above and turns row 0 from
    /// bbgryo into bbbryo, a match of three in a single move. The end-of-level test depends on this
    /// layout, so changing either row there changes its outcome.
    /// </summary>
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    /// <summary>A fresh game on the map with the music set as given, one frame in.</summary>
    static (HeadlessHost host, RecordingAudio audio) OnTheMap(bool musicOn = true)
    {
        var host = Game.NewHost();
        // The switch is set before the map scene is loaded, so the scene comes up with the music
        // already on or off.
        host.settings.SetInt("music_on", musicOn ? 1 : 0);
        host.resources.AddText("Levels/5", new LevelText(Floor).Pieces(Rows).Prop("moves", 1).Prop("target_1", "2,3,1").ToString());
        // The level's text is already in the resources here and the number is set before the
        // loader is called, since LoadLevel is given no number of its own.
        LevelLoader.instance.level = 5;
        LevelLoader.instance.LoadLevel(false);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return (host, (RecordingAudio)host.audio);
    }

    /// <summary>Starts the faded change to the play scene and runs until the scene is built.</summary>
    static void ChangeToPlay(HeadlessHost host)
    {
        // Counting loads instead of comparing scene names lets this helper also work when the play
        // scene is already active and is loaded again.
        int loads = host.scenes.loadCount;
        Transition.LoadLevel(PlayScene.Name, 1f, Tint.Black);
        host.RunUntil(() => host.scenes.loadCount > loads, 5f);
    }

    [Fact]
    public void The_map_theme_cross_fades_into_the_play_theme_over_the_fade_time_and_then_stops()
    {
        var (host, audio) = OnTheMap();
        using var _ = host;
        Assert.Equal(BackgroundMusic.MapTheme, audio.music);
        Assert.Equal(1f, audio.musicVolume);
        ChangeToPlay(host);
        // Taken right after the new scene is built, which is when the cross-fade begins. The next
        // check allows a tenth of the fade to have run by then.
        double start = host.clock.time;
        Assert.Equal(BackgroundMusic.PlayTheme, audio.music);
        Assert.Equal(BackgroundMusic.MapTheme, audio.outgoingMusic);
        Assert.True(audio.musicVolume < 0.1f && audio.outgoingVolume > 0.9f, $"in {audio.musicVolume}, out {audio.outgoingVolume} at the change");

        // Advances to half a second after the start, whatever has passed already. Halfway through
        // a one-second fade both volumes should be near 0.5.
        host.Advance((float)(start + 0.5 - host.clock.time));
        Assert.InRange(audio.musicVolume, 0.35f, 0.65f);
        Assert.InRange(audio.outgoingVolume, 0.35f, 0.65f);
        // Evenly: what one gains, the other loses.
        Assert.InRange(audio.musicVolume + audio.outgoingVolume, 0.95f, 1.05f);

        // 0.5 + 0.45 = 0.95 s is still inside the fade, so the old theme must be there; another
        // 0.1 s makes 1.05 s, and it must be gone.
        host.Advance(0.45f);
        Assert.NotNull(audio.outgoingMusic);
        host.Advance(0.1f);
        Assert.Null(audio.outgoingMusic);
        Assert.Equal(1f, audio.musicVolume);
        Assert.Equal(0f, audio.outgoingVolume);
    }

    [Fact]
    public void With_the_music_off_a_scene_change_stays_silent_and_fades_nothing_in()
    {
        var (host, audio) = OnTheMap(musicOn: false);
        using var _ = host;
        Assert.Equal(0f, audio.musicVolume);
        ChangeToPlay(host);
        // The new theme is still selected while the music is off; only its volume stays at zero.
        Assert.Equal(BackgroundMusic.PlayTheme, audio.music);
        Assert.Null(audio.outgoingMusic);
        // Twenty steps of 0.1 s cover two seconds, twice the fade. Checking at each step also
        // catches a volume that rises and falls again.
        for (int k = 0; k < 20; k++)
        {
            host.Advance(0.1f);
            Assert.Equal(0f, audio.musicVolume);
        }
    }

    [Fact]
    public void Switching_the_music_off_during_a_cross_fade_or_a_fade_in_silences_it_at_once_for_good()
    {
        // From play back to the map, where the switch is.
        using var host = Game.NewHost(seed: 12);
        host.settings.SetInt("music_on", 1);
        var audio = (RecordingAudio)host.audio;
        // The goal of 30 and the five moves only keep the level open; no move is made here.
        Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows).Prop("moves", 5).Prop("target_1", "2,30,1"));
        int loads = host.scenes.loadCount;
        Transition.LoadLevel(MapSceneBuilder.Name, 1f, Tint.Black);
        host.RunUntil(() => host.scenes.loadCount > loads, 5f);
        // At 0.3 s of a one-second fade both themes are audible, so the press has two volumes to
        // silence.
        host.Advance(0.3f);
        Assert.Equal(BackgroundMusic.MapTheme, audio.music);
        Assert.Equal(BackgroundMusic.PlayTheme, audio.outgoingMusic);
        Assert.True(audio.musicVolume > 0f && audio.outgoingVolume > 0f);
        Press("MusicButton");
        Assert.Equal(0f, audio.musicVolume);
        Assert.Equal(0f, audio.outgoingVolume);
        Assert.Null(audio.outgoingMusic);
        // Runs past the time the fade would have ended, so a fade still running would show as a
        // volume above zero.
        host.Advance(1.5f);
        Assert.Equal(0f, audio.musicVolume);

        // A fade in begun while on does not bring the music back once it is switched off.
        Press("MusicButton");
        BackgroundMusic.Instance!.FadeIn();
        host.Advance(0.3f);
        Press("MusicButton");
        host.Advance(1.5f);
        Assert.Equal(0f, audio.musicVolume);
    }

    static void Press(string name)
    {
        var button = GameObject.Find(name)!;
        // Calls the toggle itself instead of tapping the screen, so neither layout nor pointer
        // handling matters. The swapper on the same object is assigned before the press.
        var toggle = button.GetComponent<MusicButton>()!;
        toggle.m_spriteSwapper = button.GetComponent<SpriteSwapper>()!;
        toggle.Press();
    }

    [Fact]
    public void The_same_theme_in_the_next_scene_plays_on_without_a_fade()
    {
        var (host, audio) = OnTheMap();
        using var _ = host;
        ChangeToPlay(host);
        // Lets the first cross-fade finish, so an outgoing theme found later could only come from
        // the second change.
        host.Advance(1.5f);
        ChangeToPlay(host);
        Assert.Equal(BackgroundMusic.PlayTheme, audio.music);
        Assert.Null(audio.outgoingMusic);
        Assert.Equal(1f, audio.musicVolume);
    }

    [Fact]
    public void A_cue_ducks_the_theme_while_it_sounds_and_lets_it_back_up_as_it_ends()
    {
        var (host, audio) = OnTheMap();
        using var _ = host;
        var music = BackgroundMusic.Instance!;
        // Noted before the cue starts, because the later limits are counted from the cue's
        // beginning.
        double start = host.clock.time;
        music.PlayCue(BackgroundMusic.WinCue);
        Assert.Equal(BackgroundMusic.WinCue, Assert.Single(audio.cues).clip);
        // Starting a cue does not lower the theme at once; the duck moves down over duckDown as
        // the clock runs.
        Assert.Equal(1f, audio.musicDuck);

        host.Advance(music.duckDown + 0.05f);
        Assert.Equal(music.duckLevel, audio.musicDuck);
        // The rise starts duckUp before the cue ends, so the duck must still be fully down 0.05 s
        // ahead of that. The next wait stops halfway up the rise.
        host.RunUntil(() => host.clock.time - start >= BackgroundMusic.CueSeconds - music.duckUp - 0.05, 10f);
        Assert.Equal(music.duckLevel, audio.musicDuck);
        host.RunUntil(() => host.clock.time - start >= BackgroundMusic.CueSeconds - music.duckUp / 2, 10f);
        Assert.InRange(audio.musicDuck, music.duckLevel + 0.1f, 0.9f);
        host.RunUntil(() => audio.musicDuck == 1f, 10f);
        Assert.InRange(host.clock.time - start, BackgroundMusic.CueSeconds - 0.1, BackgroundMusic.CueSeconds + 0.1);
        // The theme's own volume is not the duck's business.
        Assert.Equal(1f, audio.musicVolume);
    }

    [Fact]
    public void With_the_music_off_no_cue_plays_and_nothing_ducks()
    {
        var (host, audio) = OnTheMap(musicOn: false);
        using var _ = host;
        BackgroundMusic.Instance!.PlayCue(BackgroundMusic.LoseCue);
        host.Advance(0.5f);
        Assert.Empty(audio.cues);
        Assert.Equal(1f, audio.musicDuck);
    }

    [Fact]
    public void A_scene_change_under_a_cue_brings_the_new_theme_back_up()
    {
        var (host, audio) = OnTheMap();
        using var _ = host;
        BackgroundMusic.Instance!.PlayCue(BackgroundMusic.WinCue);
        host.Advance(0.5f);
        Assert.True(audio.musicDuck < 0.5f);
        ChangeToPlay(host);
        host.Advance(1.2f);
        Assert.Equal(1f, audio.musicDuck);
    }

    /// <summary>
    /// Both cases make the same single move: a goal of 3 is met by it and a goal of 30 is not,
    /// which selects the win or the lose popup.
    /// </summary>
    [Theory]
    [InlineData("2,3,1", "WinPopup(Clone)", BackgroundMusic.WinCue)]
    [InlineData("2,30,1", "LosePopup(Clone)", BackgroundMusic.LoseCue)]
    public void The_end_of_a_level_plays_its_cue_over_the_play_theme(string goal, string popup, string cue)
    {
        using var host = Game.NewHost(seed: 12);
        host.settings.SetInt("music_on", 1);
        var audio = (RecordingAudio)host.audio;
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows).Prop("moves", 1).Prop("target_1", goal));
        Assert.Empty(audio.cues);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find(popup) != null, 20f);
        host.Frames(2);
        Assert.Equal(cue, Assert.Single(audio.cues).clip);
        Assert.Equal(BackgroundMusic.PlayTheme, audio.music);
        host.Advance(0.5f);
        Assert.True(audio.musicDuck < 0.5f);
    }
}

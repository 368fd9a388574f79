/*
 * Checks the map's music and sound switches and the music fade in a headless game. Each test
 * stores its on or off settings before it loads the map scene, because the switches and the music
 * take their starting state from them. The tests then press a switch or start a fade, and read the
 * result from the host's audio, the stored settings and the button's picture.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class MusicTests
{
    [Fact]
    public void The_music_switch_sets_the_volume_at_once_and_is_stored_and_the_music_keeps_playing()
    {
        using var host = Game.NewHost();
        host.settings.SetInt("music_on", 1);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        Assert.Equal(BackgroundMusic.MapTheme, host.audio.music);
        Assert.Equal(1f, host.audio.musicVolume);
        var button = GameObject.Find("MusicButton")!;
        var music = button.GetComponent<MusicButton>()!;
        // Press changes the picture through this swapper, so it is set before the first press.
        music.m_spriteSwapper = button.GetComponent<SpriteSwapper>()!;
        music.Press();
        Assert.Equal(0f, host.audio.musicVolume);
        Assert.Equal(0, host.settings.GetInt("music_on"));
        Assert.Equal("Sprites/UI/music_off", button.GetComponent<UIImage>()!.sprite);
        // Switching off only takes the volume to 0; the theme stays the current music, so
        // switching on needs no restart.
        Assert.Equal(BackgroundMusic.MapTheme, host.audio.music);
        music.Press();
        Assert.Equal(1f, host.audio.musicVolume);
        Assert.Equal("Sprites/UI/music_on", button.GetComponent<UIImage>()!.sprite);
    }

    [Fact]
    public void The_sound_switch_silences_effects_and_leaves_the_music_alone()
    {
        using var host = Game.NewHost();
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
        // With sound off the effect is not played at all, rather than played at volume 0.
        Assert.Empty(audio.played);
        Assert.Equal(1f, host.audio.musicVolume);
    }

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
        // Half a second in, the volume should be near the middle; 0.6 s more passes the end of the
        // fade.
        host.Advance(0.5f);
        Assert.InRange(music.volume, 0.3f, 0.7f);
        host.Advance(0.6f);
        Assert.Equal(0f, music.volume);
    }
}

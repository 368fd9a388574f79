/*
 * Calls the AudioManager effects directly and reads back from a recording audio device which clips
 * were played and when.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class SoundTests
{
    [Fact]
    public void Throttled_effects_play_at_most_once_per_0_3_s_and_drop_what_comes_between()
    {
        using var host = Game.NewHost();
        var audio = Game.SoundOn(host);
        var sounds = AudioManager.instance;
        for (int k = 0; k < 10; k++) sounds.CookieCrushAudio();
        host.Advance(0.1f);
        sounds.CookieCrushAudio();
        host.Advance(0.25f);
        sounds.CookieCrushAudio();
        // The ten calls at 0 s give one play, the call at 0.1 s falls within 0.3 s of it and is
        // dropped, and the one at 0.1 + 0.25 = 0.35 s plays.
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
        host.settings.SetInt("sound_on", 0);
        AudioManager.instance.ButtonClickAudio();
        AudioManager.instance.BombExplodeAudio();
        Assert.Empty(audio.played);
    }
}

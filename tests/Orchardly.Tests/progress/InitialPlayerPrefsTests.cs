/*
 * Checks that adding the InitialPlayerPrefs component turns music_on and sound_on to 1 only where
 * nothing is stored, and that a stored 0 or 1 stays. Each case saves a settings file in its own
 * folder, adds the component under a host, then reads both switches from the live settings and
 * from a second Settings opened on the same file.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class InitialPlayerPrefsTests
{
    /// <summary>
    /// Marks a key that is left unset, and is also the default given to GetInt, so a switch still
    /// missing afterwards reads -1 and fails the comparison.
    /// </summary>
    const int Absent = -1;

    [Theory]
    [InlineData(Absent, Absent, 1, 1)]
    [InlineData(0, Absent, 0, 1)]
    [InlineData(Absent, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    public void Sound_switches_are_turned_on_only_when_never_set(int music, int sound, int musicAfter, int soundAfter)
    {
        using var folder = new DataFolder();
        var file = Path.Combine(folder.path, "settings.json");
        var settings = new Settings(file);
        if (music != Absent) settings.SetInt("music_on", music);
        if (sound != Absent) settings.SetInt("sound_on", sound);
        settings.Save();

        using var host = new HeadlessHost(3, null, settings, folder.path);
        new GameObject("InitialPlayerPrefs").AddComponent<InitialPlayerPrefs>();

        Assert.Equal((musicAfter, soundAfter), (settings.GetInt("music_on", Absent), settings.GetInt("sound_on", Absent)));
        var stored = new Settings(file);
        Assert.Equal((musicAfter, soundAfter), (stored.GetInt("music_on", Absent), stored.GetInt("sound_on", Absent)));
    }
}

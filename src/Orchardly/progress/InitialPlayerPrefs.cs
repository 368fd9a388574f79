namespace Orchardly;

/// <summary>
/// Placed in the first scene so that it runs before anything reads the sound switches: turns
/// music and sound effects on when the player has never set them, and leaves them alone otherwise.
/// </summary>
public sealed class InitialPlayerPrefs : Behaviour
{
    public const string MusicOnKey = "music_on";

    protected internal override void Awake()
    {
        var settings = host.settings;
        bool changed = false;
        foreach (var key in new[] { MusicOnKey, AudioManager.SoundOnKey })
        {
            if (settings.HasKey(key)) continue;
            settings.SetInt(key, 1);
            changed = true;
        }
        if (changed) settings.Save();
    }
}

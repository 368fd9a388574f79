namespace Orchardly.Desktop;

/// <summary>
/// Loading a scene leaves garbage (read files, built objects) that a game which allocates almost
/// nothing in play would keep in touched pages until its first collection, which may never come.
/// Once a new scene has drawn its first frames, the host collects once, handing the freed pages
/// back to the system. True on that one frame of each scene.
/// </summary>
public sealed class SettledScene
{
    /// <summary>Which frame of a scene: its first loads its pictures, the next runs as play will.</summary>
    public const int AfterFrames = 2;

    string? scene;
    int frames;

    public bool Step(string active)
    {
        if (active != scene)
        {
            scene = active;
            frames = 0;
        }
        return ++frames == AfterFrames;
    }
}

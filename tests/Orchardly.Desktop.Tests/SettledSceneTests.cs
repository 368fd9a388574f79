using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

public class SettledSceneTests
{
    // One scene name a frame; the frames (counted from 1) on which the host collects.
    [Theory]
    [InlineData("Play Play Play Play", "2")]                    // once, on the scene's second frame
    [InlineData("Play", "")]                                   // a scene of one frame never settles
    [InlineData("Map Map Play Play Play", "2 4")]              // each new scene once
    [InlineData("Map Play Map Map", "4")]                      // a scene left after one frame is not collected for
    [InlineData("Play Play Play Map Map Play Play", "2 5 7")]  // coming back is a new scene again
    public void A_scene_is_collected_for_once_on_its_second_frame(string frames, string expected)
    {
        var settled = new SettledScene();
        var collected = new List<int>();
        var names = frames.Split(' ');
        for (int k = 0; k < names.Length; k++)
            if (settled.Step(names[k])) collected.Add(k + 1);
        Assert.Equal(expected, string.Join(' ', collected));
    }
}

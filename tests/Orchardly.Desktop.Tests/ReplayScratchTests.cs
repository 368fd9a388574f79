/*
 * Checks which folders ReplayMode.RemoveLeftScratchFolders deletes from a temporary directory
 * filled with one example of each case. A short-lived process supplies the id of a game that has
 * ended, and the test's own process stands for one still running. The return value, the folders
 * left and a file behind a symbolic link are then checked.
 */
using System.Diagnostics;
using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

/// <summary>The scratch data folders of replays watched by games that were killed, cleared at the next start.</summary>
public class ReplayScratchTests
{
    [Fact]
    public void Only_our_own_scratch_folders_whose_game_is_gone_are_removed()
    {
        if (OperatingSystem.IsWindows()) return; // "true" stands for a process that has ended
        var temp = Directory.CreateTempSubdirectory("orchardly-scratch-").FullName;
        try
        {
            var now = DateTime.UtcNow;
            using (var gone = Process.Start(new ProcessStartInfo("true"))!)
            {
                // The id counts as that of an ended process only after this wait.
                gone.WaitForExit();
                var outside = Path.Combine(temp, "outside");
                Directory.CreateDirectory(outside);
                File.WriteAllText(Path.Combine(outside, "keep.txt"), "the user's");
                string Folder(string name, TimeSpan age)
                {
                    var path = Path.Combine(temp, name);
                    Directory.CreateDirectory(path);
                    File.WriteAllText(Path.Combine(path, "cookie.dat"), "x");
                    // Set after the file is written, because creating a file inside would renew
                    // the folder's time.
                    Directory.SetLastWriteTimeUtc(path, now - age);
                    return path;
                }
                // Brand new, so it can only be removed because its process has ended; the next one
                // is nine days old and must stay because its process runs.
                var left = Folder(ReplayMode.ScratchName(gone.Id, Guid.NewGuid()), TimeSpan.Zero);
                var running = Folder(ReplayMode.ScratchName(Environment.ProcessId, Guid.NewGuid()), TimeSpan.FromDays(9));
                // Names without a process id are judged by age: two days is old enough to go, one
                // hour is not.
                var oldStyleStale = Folder(ReplayMode.ScratchPrefix + Guid.NewGuid().ToString("N"), TimeSpan.FromDays(2));
                var oldStyleFresh = Folder(ReplayMode.ScratchPrefix + Guid.NewGuid().ToString("N"), TimeSpan.FromHours(1));
                var notOurs = Folder(ReplayMode.ScratchPrefix + "photos", TimeSpan.FromDays(9));
                var link = Path.Combine(temp, ReplayMode.ScratchName(gone.Id, Guid.NewGuid()));
                // The link's name alone would qualify it for removal, yet both the link and the
                // file in its target must survive.
                Directory.CreateSymbolicLink(link, outside);

                Assert.Equal(2, ReplayMode.RemoveLeftScratchFolders(temp, now));
                Assert.False(Directory.Exists(left));
                Assert.False(Directory.Exists(oldStyleStale));
                Assert.True(Directory.Exists(running));
                Assert.True(Directory.Exists(oldStyleFresh));
                Assert.True(Directory.Exists(notOurs));
                Assert.NotNull(new DirectoryInfo(link).LinkTarget);
                Assert.Equal("the user's", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            }
        }
        finally { Directory.Delete(temp, recursive: true); }
    }
}

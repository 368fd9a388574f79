/*
 * Checks that the host reads level files through symbolic links only while they stay inside the
 * content folder. Folders builds a content folder and an outside folder side by side under one
 * temporary root, and the theory links a level or the whole levels folder in several ways. It then
 * loads level 5 both as raw text and through LevelLoader, and the number of moves tells which file
 * was read. The last test makes the content folder itself a link, which must not count as leading
 * out.
 */
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Platform;

public class ContentLinkTests
{
    /// <summary>A content folder with one level, and a folder outside it that a link may lead to.</summary>
    sealed class Folders : IDisposable
    {
        public readonly string root = Directory.CreateTempSubdirectory("orchardly-links").FullName;
        public string Content => Path.Combine(root, "content");
        public string Outside => Path.Combine(root, "outside");

        public Folders()
        {
            Directory.CreateDirectory(Path.Combine(Content, "Levels"));
            Directory.CreateDirectory(Path.Combine(Content, "Shared"));
            Directory.CreateDirectory(Outside);
            // The two files differ only in their moves, 55 outside and 44 inside, so a loaded
            // level shows where it came from.
            File.WriteAllText(Path.Combine(Outside, "5.json"), new LevelText("###", "###", "###").Prop("moves", 55).ToString());
            File.WriteAllText(Path.Combine(Content, "Shared", "5.json"), new LevelText("###", "###", "###").Prop("moves", 44).ToString());
        }

        public void Dispose() => Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("a level file linked to a file outside", false)]
    [InlineData("a level file linked outside by a relative path", false)]
    [InlineData("the levels folder linked to a folder outside", false)]
    [InlineData("a level file linked to a chain of links that ends outside", false)]
    [InlineData("a level file linked to another file inside", true)]
    [InlineData("the levels folder linked to a folder inside", true)]
    public void Links_that_lead_out_of_the_content_folder_are_not_followed(string kind, bool followed)
    {
        using var f = new Folders();
        var levels = Path.Combine(f.Content, "Levels");
        var level = Path.Combine(levels, "5.json");
        switch (kind)
        {
            case "a level file linked to a file outside": File.CreateSymbolicLink(level, Path.Combine(f.Outside, "5.json")); break;
            // A relative target is resolved from the link's own folder: from content/Levels, two
            // steps up is the root, and outside lies under it.
            case "a level file linked outside by a relative path": File.CreateSymbolicLink(level, "../../outside/5.json"); break;
            case "the levels folder linked to a folder outside":
                // The folder is still empty, so a plain delete is enough, and its name must be
                // free for the link.
                Directory.Delete(levels);
                Directory.CreateSymbolicLink(levels, f.Outside);
                break;
            case "a level file linked to a chain of links that ends outside":
                // The level's direct target lies inside the content folder and only the second hop
                // leaves it, so a check of the first hop alone would miss this case.
                File.CreateSymbolicLink(Path.Combine(f.Content, "Shared", "hop.json"), Path.Combine(f.Outside, "5.json"));
                File.CreateSymbolicLink(level, Path.Combine(f.Content, "Shared", "hop.json"));
                break;
            case "a level file linked to another file inside": File.CreateSymbolicLink(level, "../Shared/5.json"); break;
            case "the levels folder linked to a folder inside":
                Directory.Delete(levels);
                Directory.CreateSymbolicLink(levels, Path.Combine(f.Content, "Shared"));
                break;
        }

        // Declared after the folders, the host is disposed before them, so it is closed when its
        // content is deleted.
        using var host = new HeadlessHost(1, f.Content);
        OrchardlyGame.Install(host);
        Services.Create();
        var text = host.resources.LoadText("Levels/5");
        var loader = LevelLoader.instance;
        loader.level = 5;
        loader.LoadLevel(false);
        if (followed)
        {
            Assert.NotNull(text);
            Assert.Equal(44, loader.moves);
        }
        else
        {
            Assert.Null(text);
            Assert.True(host.log.Contains(LevelLoader.MissingMessage));
            Assert.True(host.log.Contains("leads out of the content folder", LogChannel.Warning));
            // Guards the loader's side too: whatever moves it holds after the failed load, they
            // are not those of the outside file.
            Assert.NotEqual(55, loader.moves);
        }
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_reads_as_usual()
    {
        using var f = new Folders();
        // A real copy, so the only link on the way to the level is the content folder's own.
        File.Copy(Path.Combine(f.Content, "Shared", "5.json"), Path.Combine(f.Content, "Levels", "5.json"));
        var alias = Path.Combine(f.root, "alias");
        Directory.CreateSymbolicLink(alias, f.Content);
        using var host = new HeadlessHost(1, alias);
        Assert.NotNull(host.resources.LoadText("Levels/5"));
    }
}

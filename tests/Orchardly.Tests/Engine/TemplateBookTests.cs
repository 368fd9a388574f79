using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>
/// The game's templates are registered once in a book that every host shares: the book must
/// hold what registering on a host gives, depend on no host, and leave each host its own
/// pools and its own overrides.
/// </summary>
public class TemplateBookTests
{
    [Fact]
    public void The_book_holds_every_template_a_host_registers_itself_and_is_made_without_a_host()
    {
        TemplateBook? book = null;
        Exception? failure = null;
        // A thread that has never run a host: a registration that reached for one would throw here.
        var thread = new Thread(() =>
        {
            try { book = TemplateBook.Record(OrchardlyGame.RegisterTemplates); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);

        using var own = new HeadlessHost(1);
        OrchardlyGame.RegisterTemplates(own.resources);
        using var shared = new HeadlessHost(1);
        shared.resources.UseTemplates(book!);

        var paths = own.resources.TemplatePaths.ToList();
        Assert.True(paths.Count > 100, $"only {paths.Count} templates");
        Assert.Equal(paths.Count, book!.Count);
        Assert.Equal(paths, shared.resources.TemplatePaths.ToList());
        foreach (var path in paths)
        {
            Assert.True(shared.resources.HasTemplate(path), path);
            Assert.Equal(own.resources.TemplateSprite(path), shared.resources.TemplateSprite(path));
        }
    }

    // A template's object with one child saying which factory made it.
    static Func<GameObject> Marked(string by) => () =>
    {
        var o = new GameObject("Thing");
        new GameObject(by).SetParent(o);
        return o;
    };

    [Fact]
    public void A_template_registered_on_a_host_goes_before_the_book_on_that_host_only()
    {
        var book = TemplateBook.Record(r => r.RegisterTemplate("Prefabs/Thing", Marked("book"), "Sprites/book"));
        using var a = new HeadlessHost(1);
        using var b = new HeadlessHost(1);
        a.resources.UseTemplates(book);
        b.resources.UseTemplates(book);
        a.resources.RegisterTemplate("Prefabs/Thing", Marked("host"), "Sprites/host");

        a.MakeCurrent();
        var fromA = a.resources.Instantiate("Prefabs/Thing");
        b.MakeCurrent();
        var fromB = b.resources.Instantiate("Prefabs/Thing");

        Assert.Equal(("host", "Sprites/host"), (fromA.GetChild(0).name, a.resources.TemplateSprite("Prefabs/Thing")));
        Assert.Equal(("book", "Sprites/book"), (fromB.GetChild(0).name, b.resources.TemplateSprite("Prefabs/Thing")));
        Assert.Equal(new[] { "Prefabs/Thing" }, a.resources.TemplatePaths);
        Assert.Equal("Thing(Clone)", fromB.name);
    }

    [Fact]
    public void Each_host_keeps_its_own_pooled_state_for_a_shared_template()
    {
        // Two templates of one make in one pool: a released object of the first is put back as
        // the second once this host has built the second itself.
        static GameObject Build() { var o = new GameObject("Piece"); o.AddComponent<SpriteRenderer>().sprite = "Sprites/x"; return o; }
        var book = TemplateBook.Record(r =>
        {
            r.RegisterPooledTemplate("Prefabs/A", Build, static _ => { }, pool: "pieces");
            r.RegisterPooledTemplate("Prefabs/B", Build, static _ => { }, pool: "pieces");
        });

        GameObject ReleaseAThenTakeB(HeadlessHost host, out GameObject released)
        {
            host.MakeCurrent();
            released = host.resources.Reuse("Prefabs/A");
            host.resources.Release(released);
            return host.resources.Reuse("Prefabs/B");
        }

        using var first = new HeadlessHost(1);
        first.resources.UseTemplates(book);
        first.MakeCurrent();
        first.resources.Reuse("Prefabs/B");
        Assert.Same(ReleaseAThenTakeB(first, out var a1), a1);

        // A host that never built B itself builds it anew, whatever another host built.
        using var second = new HeadlessHost(1);
        second.resources.UseTemplates(book);
        Assert.NotSame(ReleaseAThenTakeB(second, out var a2), a2);
    }
}

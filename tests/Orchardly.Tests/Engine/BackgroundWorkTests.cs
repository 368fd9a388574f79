namespace Orchardly.Tests.Platform;

/// <summary>
/// Work handed off the game's thread (the replay written at a level's end): when the host lets
/// it start, in what order it is done, and what becomes of its failures.
/// </summary>
public class BackgroundWorkTests
{
    // Writes down what the host asks of its background work, in order.
    sealed class Recording : BackgroundWork
    {
        public readonly List<string> calls = new();
        public override void Post(Func<string?> work) => calls.Add("post");
        public override void Flush(LogBook log) => calls.Add("flush");
        public override void Report(LogBook log) => calls.Add("report");
        public override void FrameDone() => calls.Add("frame done");
    }

    sealed class PostsInUpdate : Behaviour
    {
        protected internal override void Update() => host.background.Post(() => null);
    }

    [Fact]
    public void The_host_lets_work_start_only_once_its_frame_is_updated_and_drawn()
    {
        using var host = new HeadlessHost();
        var work = new Recording();
        host.background = work;
        new GameObject("poster").AddComponent<PostsInUpdate>();
        host.drawStep = () => work.calls.Add("draw");
        host.Frames(2);
        Assert.Equal(new[] { "report", "post", "draw", "frame done", "report", "post", "draw", "frame done" }, work.calls);
    }

    [Fact]
    public void Queued_work_of_every_host_is_done_in_the_order_handed_in_and_its_failures_are_logged()
    {
        var first = new QueuedWork();
        var second = new QueuedWork();
        var done = new List<string>();
        Func<string?> Piece(string name, string? warning = null, bool fails = false) => () =>
        {
            lock (done) done.Add(name);
            if (fails) throw new IOException(name + " failed");
            return warning;
        };
        first.Post(Piece("a"));
        second.Post(Piece("b", warning: "b warns"));
        first.Post(Piece("c", fails: true));
        // One host's frame ends: the other's work, handed in before, goes too, in its turn.
        first.FrameDone();
        second.Post(Piece("d"));
        first.Post(Piece("e"));
        var firstLog = new LogBook();
        var secondLog = new LogBook();
        // No frame ends after the last pieces: the hosts closing finish them all the same.
        Assert.True(Task.Run(() => { first.Flush(firstLog); second.Flush(secondLog); }).Wait(TimeSpan.FromSeconds(30)), "the work was never finished");
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, done);
        Assert.True(firstLog.Contains("c failed", LogChannel.Warning));
        Assert.False(firstLog.Contains("b warns"));
        Assert.True(secondLog.Contains("b warns", LogChannel.Warning));
        Assert.False(secondLog.Contains("c failed"));
    }
}

/*
 * Checks the helpers that other tests lean on: RunUntil's time-out message, ScreenPointOf with
 * PressOn, and the handing of early log lines to a host. The press tests go from an object to a
 * screen point and compare it with the canvas or camera mapping, so both kinds of object are
 * covered.
 */
using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>The headless host's own helpers for tests: waits that say what they waited for, presses on objects.</summary>
public class HeadlessHostTests
{
    [Fact]
    public void A_wait_that_fails_names_its_condition()
    {
        using var host = new HeadlessHost();
        bool never = false;
        // The message quotes the condition's source text, so renaming the variable or rewriting
        // the lambda changes the text expected below.
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => never, 1f));
        Assert.Contains("\"() => never\"", error.Message);

        host.Frame();
        var waiter = new GameObject("Waiter").AddComponent<Canvas>(); // any behaviour runs sequences
        waiter.StartCoroutine(Forever());
        var late = Assert.Throws<TimeoutException>(() => host.RunUntil(() => host.clock.time > 10, 2f));
        Assert.Contains("\"() => host.clock.time > 10\" not met within 2 s", late.Message);
    }

    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return new WaitForSeconds(0.5f);
    }

    [Theory]
    [InlineData(720, 1280, 0f, 0f)]
    [InlineData(720, 1280, -250f, 400f)]
    [InlineData(540, 1170, 120f, -300f)]
    public void Pressing_on_an_interface_object_presses_it_whatever_the_screen(int width, int height, float x, float y)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        int clicks = 0;
        var button = PopupTemplates.Button(canvas, "B", "Sprites/UI/button", new Vector2(60, 60), new Vector2(x, y), "", 20, () => clicks++);
        var point = host.ScreenPointOf(button);
        // Mapping the screen point back must give the button's own canvas position, whatever the
        // screen's shape.
        Assert.Equal(new Vector3(x, y, 0), host.pointerTargets.ScreenToCanvas(point));
        host.PressOn(button);
        host.Advance(0.3f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_object_is_pressed_where_the_camera_shows_it()
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("Piece");
        piece.localPosition = new Vector3(1.5f, -2f, 0);
        Assert.Equal(host.camera.WorldToScreenPoint(piece.position), host.ScreenPointOf(piece));
        // The canvas mapping gives another point for the same position, so the check above cannot
        // pass by the wrong mapping.
        Assert.NotEqual(host.pointerTargets.CanvasToScreen(piece.position), host.ScreenPointOf(piece));
    }

    [Fact]
    public void A_line_logged_before_any_host_reaches_the_next_host_made_on_that_thread()
    {
        string? seen = null;
        // A thread of its own has had no host yet, so the warning is logged with none present. The
        // second host must not receive the line again, and Join makes the result ready to read.
        var thread = new Thread(() =>
        {
            DebugLog.LogWarning("logged with no host");
            using var host = new HeadlessHost();
            seen = host.log.Contains("logged with no host", LogChannel.Warning) ? "kept" : "lost";
            using var second = new HeadlessHost();
            if (second.log.Contains("logged with no host")) seen = "twice";
        });
        thread.Start();
        thread.Join();
        Assert.Equal("kept", seen);
    }
}

using System.Collections.Concurrent;
using System.Net;

namespace Orchardly.Platform;

/// <summary>
/// An HTTP GET in progress. The game reads it only on its own thread: the answer is handed over
/// in the frame loop's per-frame step (see <see cref="WebRequestPump"/>), so a timed sequence
/// that waits with <c>yield return new WaitUntil(() =&gt; request.isDone)</c> resumes in the
/// same frame's sequence step, never in the middle of other game code.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Set when the answer has been handed to the game.</summary>
    public bool isDone { get; internal set; }

    /// <summary>The body of a successful answer (2xx); null on an error.</summary>
    public string? text { get; internal set; }

    /// <summary>What went wrong (no connection, a time-out, an HTTP error status); null on success.</summary>
    public string? error { get; internal set; }
}

/// <summary>The web-request service: HTTP GETs whose answers arrive on the game's thread.</summary>
public interface IWebRequests
{
    WebRequest Get(string url);
}

/// <summary>
/// Web requests through <see cref="HttpClient"/>, with a time-out and a cap on the answer's
/// size. The request runs on the thread pool; its outcome waits in a queue until the game's
/// thread collects it with <see cref="Deliver"/>. Tests wait for the outcomes with
/// <see cref="WhenSettled"/> and then run a frame, so the frame in which an answer arrives is
/// always the same.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public const int MaxAnswerBytes = 64 * 1024;

    // One connection pool for the process; each service has its own client (and time-out) over it.
    static readonly SocketsHttpHandler sharedHandler = new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
    };

    readonly HttpClient client;
    readonly ConcurrentQueue<(WebRequest request, string? text, string? error)> finished = new();
    readonly object gate = new();
    int inFlight;
    TaskCompletionSource? settled;

    public TimeSpan timeout { get; }

    /// <param name="handler">Another transport (tests); the shared socket pool when null.</param>
    public HttpWebRequests(TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        this.timeout = timeout;
        client = new HttpClient(handler ?? sharedHandler, disposeHandler: false)
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>Registers a service on the host, with the pump that hands answers over each frame.</summary>
    public static HttpWebRequests Install(GameHost host, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        var service = new HttpWebRequests(timeout, handler);
        host.SetSingleton<IWebRequests>(service);
        host.SetSingleton(service);
        var pump = new GameObject(host, WebRequestPump.ObjectName).AddComponent<WebRequestPump>();
        pump.service = service;
        GameObject.DontDestroyOnLoad(pump.gameObject);
        return service;
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest();
        lock (gate) inFlight++;
        _ = Run(request, url);
        return request;
    }

    async Task Run(WebRequest request, string url)
    {
        string? text = null, error = null;
        try
        {
            using var answer = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if (answer.IsSuccessStatusCode) text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            else error = $"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}";
        }
        catch (TaskCanceledException)
        {
            error = $"no answer within {timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends and says so: a sequence waits for it.
            error = e.Message;
        }
        finished.Enqueue((request, text, error));
        lock (gate)
        {
            inFlight--;
            if (inFlight == 0 && settled != null) { settled.TrySetResult(); settled = null; }
        }
    }

    /// <summary>Hands the finished answers to their requests. Call on the game's thread only.</summary>
    public int Deliver()
    {
        int n = 0;
        while (finished.TryDequeue(out var f))
        {
            f.request.text = f.text;
            f.request.error = f.error;
            f.request.isDone = true;
            n++;
        }
        return n;
    }

    /// <summary>Requests started and not yet handed over.</summary>
    public int Pending { get { lock (gate) return inFlight + finished.Count; } }

    /// <summary>Completes when no request is on the wire (their answers may still wait for <see cref="Deliver"/>).</summary>
    public Task WhenSettled()
    {
        lock (gate)
        {
            if (inFlight == 0) return Task.CompletedTask;
            settled ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return settled.Task;
        }
    }

    public void Dispose() => client.Dispose();
}

/// <summary>Hands finished web answers to the game once a frame, in the per-frame step (before the sequences run).</summary>
public sealed class WebRequestPump : Behaviour
{
    public const string ObjectName = "WebRequests";
    internal HttpWebRequests? service;

    protected internal override void Update() => service?.Deliver();
}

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

    /// <summary>The answer's HTTP status; 0 when none came.</summary>
    public int responseCode { get; internal set; }

    /// <summary>The answer's body as bytes, on success or an HTTP error status (services explain errors in it); null when none came.</summary>
    public byte[]? bytes { get; internal set; }

    /// <summary>The answer's media type ("image/png"), without parameters; null when none was given.</summary>
    public string? contentType { get; internal set; }
}

/// <summary>A request beyond a plain GET: a form posted, a bearer token, a larger answer.</summary>
public sealed class WebSend
{
    public required string url { get; init; }
    /// <summary>Posted as an url-encoded form when set; otherwise the request is a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? form { get; init; }
    /// <summary>Sent as "Authorization: Bearer …". Never logged.</summary>
    public string? bearer { get; init; }
    /// <summary>The largest answer taken; a larger one is an error.</summary>
    public int maxBytes { get; init; } = HttpWebRequests.MaxAnswerBytes;
}

/// <summary>The web-request service: HTTP requests whose answers arrive on the game's thread.</summary>
public interface IWebRequests
{
    WebRequest Get(string url);
    WebRequest Send(WebSend send);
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
    /// <summary>The most any one request may ask to take (a picture).</summary>
    public const int MaxAllowedBytes = 4 * 1024 * 1024;

    // One connection pool for the process; each service has its own client (and time-out) over it.
    static readonly SocketsHttpHandler sharedHandler = new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
    };

    readonly HttpClient client;
    readonly ConcurrentQueue<(WebRequest request, Answer answer)> finished = new();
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
            // Each request reads its own answer up to its own limit.
            MaxResponseContentBufferSize = MaxAllowedBytes,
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

    public WebRequest Get(string url) => Send(new WebSend { url = url });

    public WebRequest Send(WebSend send)
    {
        var request = new WebRequest();
        lock (gate) inFlight++;
        _ = Run(request, send);
        return request;
    }

    readonly record struct Answer(string? text, string? error, int status, byte[]? bytes, string? contentType);

    async Task Run(WebRequest request, WebSend send)
    {
        Answer outcome;
        // The time-out covers the whole answer, its body too, not only its headers.
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(send.form == null ? HttpMethod.Get : HttpMethod.Post, send.url);
            if (send.form != null) message.Content = new FormUrlEncodedContent(send.form);
            if (send.bearer != null) message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", send.bearer);
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            var type = answer.Content.Headers.ContentType?.MediaType;
            var body = await ReadCapped(answer.Content, Math.Clamp(send.maxBytes, 0, MaxAllowedBytes), limit.Token).ConfigureAwait(false);
            if (body == null) outcome = new Answer(null, $"the answer is larger than {send.maxBytes} bytes", status, null, type);
            else if (answer.IsSuccessStatusCode) outcome = new Answer(Decode(body, answer.Content.Headers.ContentType?.CharSet), null, status, body, type);
            else outcome = new Answer(null, $"HTTP {status} {answer.ReasonPhrase}", status, body, type);
        }
        catch (OperationCanceledException)
        {
            outcome = new Answer(null, $"no answer within {timeout.TotalSeconds:0.###} s", 0, null, null);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends and says so: a sequence waits for it.
            outcome = new Answer(null, e.Message, 0, null, null);
        }
        finished.Enqueue((request, outcome));
        lock (gate)
        {
            inFlight--;
            if (inFlight == 0 && settled != null) { settled.TrySetResult(); settled = null; }
        }
    }

    // The body, or null when it is longer than the limit (read no further than one byte past it).
    static async Task<byte[]?> ReadCapped(HttpContent content, int max, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > max) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > max) return null;
        }
        return buffer.ToArray();
    }

    static string Decode(byte[] body, string? charset)
    {
        var encoding = System.Text.Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(body);
    }

    /// <summary>Hands the finished answers to their requests. Call on the game's thread only.</summary>
    public int Deliver()
    {
        int n = 0;
        while (finished.TryDequeue(out var f))
        {
            f.request.text = f.answer.text;
            f.request.error = f.answer.error;
            f.request.responseCode = f.answer.status;
            f.request.bytes = f.answer.bytes;
            f.request.contentType = f.answer.contentType;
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

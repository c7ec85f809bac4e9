using System.Text;

namespace Kerbside.Engine;

/// <summary>
/// One HTTP GET of an http or https address, run in the background with a time-out and a size limit.
/// The game polls <see cref="isDone"/> from the main thread (a timed sequence waits on <see cref="wait"/>);
/// the answer is read only once it is done. Every failure ends as <see cref="error"/>, never as an
/// exception: a refused address, no answer in time, a status other than success, or too many bytes.
/// With <see cref="Application.forceOffline"/> every request fails as if there were no network.
/// </summary>
public sealed class WebRequest
{
    public readonly string url;
    readonly Task<byte[]>? _task;
    byte[]? _data;
    string? _error;
    bool _settled;

    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    WebRequest(string url, Task<byte[]>? task, string? error)
    {
        this.url = url;
        _task = task;
        if (task == null) { _error = error; _settled = true; }
    }

    /// <summary>Starts a download of <paramref name="url"/>; only http and https addresses are asked for.</summary>
    public static WebRequest Get(string url, int maxBytes, TimeSpan timeout)
    {
        if (!TryWebAddress(url, out var uri, out string? why)) return new WebRequest(url ?? "", null, why);
        return new WebRequest(url, DownloadAsync(uri!, maxBytes, timeout, CancellationToken.None), null);
    }

    /// <summary>Whether the address is an absolute http or https one; otherwise why not.</summary>
    public static bool TryWebAddress(string? url, out Uri? uri, out string? why)
    {
        uri = null;
        why = null;
        if (string.IsNullOrWhiteSpace(url)) { why = "no address is set"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            why = "only http and https addresses are fetched";
            return false;
        }
        uri = u;
        return true;
    }

    public bool isDone
    {
        get
        {
            if (!_settled && _task!.IsCompleted) Settle();
            return _settled;
        }
    }

    /// <summary>A timed sequence's wait for the answer: <c>yield return request.wait;</c></summary>
    public WaitUntil wait => new(() => isDone);

    /// <summary>Why it failed, or null; read it once <see cref="isDone"/>.</summary>
    public string? error => isDone ? _error : null;

    public bool succeeded => isDone && _error == null;

    /// <summary>The bytes received, exactly as sent; null until done or on failure.</summary>
    public byte[]? data => isDone ? _data : null;

    /// <summary>The answer as UTF-8 text (a leading byte-order mark dropped); empty on failure.</summary>
    public string text
    {
        get
        {
            var d = data;
            if (d == null) return "";
            int skip = d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(d, skip, d.Length - skip);
        }
    }

    void Settle()
    {
        _settled = true;
        var t = _task!;
        if (t.IsCanceled) _error = "cancelled";
        else if (t.IsFaulted)
        {
            var e = t.Exception!.GetBaseException();
            _error = e is WebRequestException ? e.Message : e.GetType().Name + ": " + e.Message;
        }
        else _data = t.Result;
    }

    /// <summary>
    /// Reads the answer of a GET into memory, refusing it whole once it passes <paramref name="limit"/> bytes
    /// (by its declared length or as it arrives), and giving up after <paramref name="wait"/>.
    /// </summary>
    internal static async Task<byte[]> DownloadAsync(Uri uri, int limit, TimeSpan wait, CancellationToken cancel)
    {
        // "--offline" plays a machine without a network: nothing leaves it.
        if (Application.forceOffline) throw new WebRequestException("there is no network (offline)");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(wait);
        try
        {
            using var answer = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) throw new WebRequestException($"the server answered {(int)answer.StatusCode}");
            if (answer.Content.Headers.ContentLength > limit) throw new WebRequestException($"the answer is larger than {limit} bytes");
            await using var body = await answer.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var bytes = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (bytes.Length + n > limit) throw new WebRequestException($"the answer is larger than {limit} bytes");
                bytes.Write(chunk, 0, n);
            }
            return bytes.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new WebRequestException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"no answer within {wait.TotalSeconds:0.##} s"));
        }
        catch (HttpRequestException e)
        {
            throw new WebRequestException(e.Message);
        }
    }
}

/// <summary>A download's failure told in words (status, size, time-out, transport).</summary>
sealed class WebRequestException(string message) : Exception(message);

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kerbside.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 for the download paths: each request is answered by <c>answer</c>.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Func<HttpListenerContext, Task> _answer;
    public readonly string url;
    public int requests;

    public LoopbackServer(Func<HttpListenerContext, Task> answer)
    {
        _answer = answer;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(url);
        _listener.Start();
        _ = Serve();
    }

    /// <summary>Answers every request with this status and body.</summary>
    public static LoopbackServer Text(string body, int status = 200) => new(async c => await Write(c, body, status));

    public static async Task Write(HttpListenerContext c, string body, int status = 200, bool chunked = false)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        if (chunked) c.Response.SendChunked = true; else c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref requests);
            _ = Task.Run(async () =>
            {
                try { await _answer(c); }
                catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Kerbside.Tests.Services;

/// <summary>
/// The developer's promotion site on 127.0.0.1: the list at "list.json" and each picture at its own path,
/// each answer set by the test, with a count of the requests each path received.
/// </summary>
public sealed class PromoServer : IDisposable
{
    /// <summary>A 6x4 orange PNG and an 8x6 blue JPEG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAYAAAAECAIAAAAiZtkUAAAAE0lEQVQI12P838CABpgYGMgTAgBxMQGHK0U8IQAAAABJRU5ErkJggg==");
    public static readonly byte[] Jpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAAGAAgDASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAb/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFQEBAQAAAAAAAAAAAAAAAAAABgf/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwCKAUMRf//Z");

    readonly LoopbackServer _http;
    readonly ConcurrentDictionary<string, (int status, byte[] body)> _files = new();
    public readonly ConcurrentDictionary<string, int> hits = new();

    public PromoServer() => _http = new LoopbackServer(Answer);

    public string Url(string path) => _http.url + path;
    public string listUrl => Url("list.json");

    public void Serve(string path, byte[] body, int status = 200) => _files[path] = (status, body);
    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);
    public void ServeList(string json) => Serve("list.json", json);

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    async Task Answer(HttpListenerContext c)
    {
        string path = c.Request.Url!.AbsolutePath.TrimStart('/');
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        var (status, body) = _files.TryGetValue(path, out var f) ? f : (404, Encoding.UTF8.GetBytes("not here"));
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    /// <summary>A list document as the developer publishes it: apps for Android, and an iOS list beside it that is ignored.</summary>
    public static string List(int version, params (string id, string icon)[] apps)
    {
        object App((string id, string icon) a) => new Dictionary<string, string> { ["AppTitle"] = "Game " + a.id, ["IconUrl"] = a.icon, ["Id"] = a.id };
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Version"] = version,
            ["AppsList-Android"] = apps.Select(App).ToArray(),
            ["AppsList-iOS"] = new[] { App(("ios.only", "http://127.0.0.1:1/none.png")) },
        });
    }

    public void Dispose() => _http.Dispose();
}

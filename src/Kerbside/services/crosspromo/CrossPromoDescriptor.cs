using System.Text.Json;

namespace Kerbside.Services.CrossPromo;

/// <summary>One of the developer's other apps in the cross-promotion list.</summary>
public sealed class AppItem
{
    /// <summary>Kept from the list; the picture carries the title the player sees.</summary>
    public string AppTitle = "";
    /// <summary>Where its promotional picture (PNG or JPEG) is downloaded from.</summary>
    public string IconUrl = "";
    /// <summary>Its store identifier (package name).</summary>
    public string Id = "";
}

/// <summary>
/// The cross-promotion list as downloaded: a version number and the apps in order. A download replaces
/// the cached list only when its version is greater. A missing "Version" reads as 0 and a missing list
/// as no apps; anything else that does not fit makes the whole document unusable.
/// </summary>
public sealed class CrossPromoDescriptor
{
    public int AppsCount;
    public int Version;
    public List<AppItem> Items = new();

    /// <summary>The list in <paramref name="json"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static CrossPromoDescriptor? Parse(string json, string versionKey, string listKey, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the document is not a JSON object"; return null; }
            var d = new CrossPromoDescriptor();
            if (root.TryGetProperty(versionKey, out var v))
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out d.Version)) { error = $"\"{versionKey}\" is not a whole number"; return null; }
            }
            if (root.TryGetProperty(listKey, out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) { error = $"\"{listKey}\" is not a list"; return null; }
                foreach (var e in list.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object) { error = $"an entry of \"{listKey}\" is not an object"; return null; }
                    var item = new AppItem();
                    if (!Text(e, "AppTitle", ref item.AppTitle, ref error) || !Text(e, "IconUrl", ref item.IconUrl, ref error) || !Text(e, "Id", ref item.Id, ref error))
                        return null;
                    d.Items.Add(item);
                }
            }
            d.AppsCount = d.Items.Count;
            return d;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    static bool Text(JsonElement e, string key, ref string value, ref string? error)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) { error = $"\"{key}\" of an app is not a text"; return false; }
        value = v.GetString() ?? "";
        return true;
    }
}

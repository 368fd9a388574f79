using System.Globalization;

namespace Orchardly;

/// <summary>Picture queries, picture downloads and reading a picture's address from a Graph answer.</summary>
public static class GraphUtil
{
    /// <summary>"/" + id + "/picture", then "?g" and each parameter given ("&amp;width=128" …).</summary>
    public static string GetPictureQuery(string facebookID, int? width = null, int? height = null, string? type = null, bool onlyURL = false)
    {
        var query = "/" + facebookID + "/picture";
        if (width == null && height == null && type == null && !onlyURL) return query;
        query += "?g";
        if (width != null) query += "&width=" + width.Value.ToString(CultureInfo.InvariantCulture);
        if (height != null) query += "&height=" + height.Value.ToString(CultureInfo.InvariantCulture);
        if (type != null) query += "&type=" + type;
        if (onlyURL) query += "&redirect=false";
        return query;
    }

    /// <summary>
    /// Downloads a picture on an object of its own that outlives the scene, calls back with it
    /// when it is a picture the game takes (or writes the error), and removes the object.
    /// </summary>
    public static void LoadImgFromURL(string imgURL, Action<Texture> callback)
    {
        var loader = new GameObject("ImageLoader").AddComponent<ImageDownload>();
        GameObject.DontDestroyOnLoad(loader.gameObject);
        loader.Begin(imgURL, callback);
    }

    /// <summary>The address at "picture" → "data" → "url", or null when any of them is missing.</summary>
    public static string? DeserializePictureURL(object? userObject)
        => userObject is Dictionary<string, object?> user && user.TryGetValue("picture", out var p) && p is Dictionary<string, object?> picture
           && picture.TryGetValue("data", out var d) && d is Dictionary<string, object?> data && data.TryGetValue("url", out var u) && u is string url
            ? url : null;
}

/// <summary>One picture download (see <see cref="GraphUtil.LoadImgFromURL"/>).</summary>
public sealed class ImageDownload : Behaviour
{
    public void Begin(string url, Action<Texture> callback) => StartCoroutine(Run(url, callback));

    System.Collections.IEnumerator Run(string url, Action<Texture> callback)
    {
        Texture? picture = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            DebugLog.LogError("Not a picture address: " + url);
        else
        {
            var web = host.Singleton<IWebRequests>() ?? HttpWebRequests.Install(host, TimeSpan.FromSeconds(10));
            // The login's token goes along only to the social network's own addresses.
            var get = web.Send(new WebSend { url = url, bearer = SocialNetwork.Current?.TokenFor(url), maxBytes = Texture.MaxBytes });
            yield return new WaitUntil(() => get.isDone);
            if (get.error != null) DebugLog.LogError(get.error);
            else if ((picture = Texture.FromBytes(host, get.bytes, out var problem)) == null) DebugLog.LogError("The picture was not taken: " + problem);
        }
        GameObject.Destroy(gameObject);
        if (picture != null) callback(picture);
    }
}

namespace Orchardly;

/// <summary>A picture to load for an image, by resource path.</summary>
public sealed record MyTexture(string TextAssetPath, UIImage TextureRef);

/// <summary>
/// Gives images their pictures from byte resources, from a reduced-resolution folder
/// ("360p/") on screens under 700 pixels high. A missing resource ends the list.
/// </summary>
public sealed class ResourceManager : Behaviour
{
    public List<MyTexture> ReplacementTextures = new();

    protected internal override void Start() => StartCoroutine(ReplaceTextures());

    System.Collections.IEnumerator ReplaceTextures()
    {
        string prefix = host.screenHeight >= 700 ? "" : "360p/";
        foreach (var entry in ReplacementTextures)
        {
            var path = prefix + entry.TextAssetPath;
            var bytes = host.resources.LoadBytes(path);
            if (bytes == null || !LooksLikePicture(bytes)) yield break;
            entry.TextureRef.sprite = path;
            yield return null;
        }
    }

    // PNG or JPEG by their first bytes.
    static bool LooksLikePicture(byte[] b) =>
        (b.Length > 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47) || (b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8);
}

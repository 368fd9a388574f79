/*
 * Scales width and height separately, once at Start, so the picture's proportions can change.
 */
namespace Orchardly;

/// <summary>Stretches a world picture to fill the camera's view exactly.</summary>
public sealed class ScaleToScreenSize : Behaviour
{
    protected internal override void Start()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        gameObject.localScale = Vector3.One;
        var bounds = r.boundsSize;
        float h = 2f * host.camera.orthographicSize;
        // With orthographicSize 5 on a 720 by 1280 screen, h is 10 and w 5.625.
        float w = h / host.screenHeight * host.screenWidth;
        gameObject.localScale = new Vector3(w / bounds.X, h / bounds.Y, 1f);
    }
}

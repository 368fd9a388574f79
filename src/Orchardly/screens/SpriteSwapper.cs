/*
 * Each SwapSprite call flips a flag and gives the image the matching sprite.
 */
namespace Orchardly;

/// <summary>Two pictures for one image, such as a switch's on and off looks.</summary>
public sealed class SpriteSwapper : Behaviour
{
    public string? enabledSprite, disabledSprite;
    /// <summary>
    /// Starts true without setting the image, so the first swap shows disabledSprite.
    /// </summary>
    bool m_swapped = true;
    UIImage? m_image;

    protected internal override void Awake() => m_image = GetComponent<UIImage>();

    public void SwapSprite()
    {
        m_image ??= GetComponent<UIImage>();
        // The flag flips even when there is no image to change.
        if (m_swapped)
        {
            m_swapped = false;
            if (m_image != null) m_image.sprite = disabledSprite;
        }
        else
        {
            m_swapped = true;
            if (m_image != null) m_image.sprite = enabledSprite;
        }
    }

    public bool IsEnabled() => m_swapped;
}

/*
 * Starts the faded scene change set on this object's SceneTransition, or does nothing without one.
 */
namespace Orchardly;

/// <summary>The splash screen's start button.</summary>
public sealed class SplashScene : Behaviour
{
    public void TouchStartClick()
    {
        var t = GetComponent<SceneTransition>();
        if (t != null) Transition.LoadLevel(t.scene, t.duration, t.color);
    }
}

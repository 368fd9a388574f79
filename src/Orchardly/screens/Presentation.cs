/*
 * Rotates a queue of captions built once from the label's starting text, putting each one shown
 * back at the end.
 */
namespace Orchardly;

/// <summary>A "Loading" label that cycles one, two, three, two dots every 0.1 s while shown.</summary>
public sealed class LoadingTextAnimation : Behaviour
{
    public UIText loadingText = null!;
    readonly Queue<string> loadingTextStates = new();
    public const float delay = 0.1f;
    Sequence? rotating;

    protected internal override void Awake()
    {
        loadingText ??= GetComponent<UIText>()!;
        var t = loadingText.text;
        // Later changes to the label's text are overwritten, since the captions keep the text read
        // here.
        foreach (var s in new[] { t + " .", t + " ..", t + " ...", t + " .." }) loadingTextStates.Enqueue(s);
    }

    protected internal override void OnEnable() => rotating = StartCoroutine(RotateText());
    /// <summary>
    /// Without this stop, showing the label again would leave two loops turning one queue.
    /// </summary>
    protected internal override void OnDisable() => rotating?.Stop();

    System.Collections.IEnumerator RotateText()
    {
        while (true)
        {
            yield return WaitForSeconds.Cached(delay);
            var s = loadingTextStates.Dequeue();
            loadingText.text = s;
            loadingTextStates.Enqueue(s);
        }
    }
}

namespace Orchardly;

/// <summary>
/// Coins that fly from the middle of the screen onto the coin counter in view when coins are
/// granted, so the player sees where they went. The counter itself is already up to date;
/// it gives a little bounce as each coin lands.
/// </summary>
public static class CoinShower
{
    public const string ObjectName = "CoinShower";
    const float FlightTime = 0.6f, Stagger = 0.06f;

    /// <summary>The coin counter on screen now: the open shop's, else the map's; null when none shows.</summary>
    public static UIText? VisibleCounter()
    {
        var shop = ShopManager.instance;
        if (shop != null)
        {
            var counter = shop.GetComponent<UIShopPopupPlay>()?.coinAmount ?? shop.GetComponent<UIShopPopupMap>()?.coinText;
            if (counter != null && counter.alive) return counter;
        }
        return MapScene.Instance?.coinText;
    }

    public static void Play(GameHost host, int coins)
    {
        var target = VisibleCounter();
        if (target == null || coins <= 0) return;
        var root = new GameObject(ObjectName) { sortingLayer = SortingLayers.OnTopUI, sortingOrder = 950 };
        root.AddComponent<Canvas>();
        var to = target.gameObject.position;
        int count = Math.Clamp(coins / 3, 3, 10);
        var targetObject = target.gameObject;
        for (int k = 0; k < count; k++)
        {
            float angle = k * 2.4f;
            var start = new Vector2(MathF.Cos(angle) * 60f, MathF.Sin(angle) * 40f);
            var coin = UI.Image(root, "Coin", "Sprites/UI/coin", new Vector2(54, 54), start).gameObject;
            coin.localScale = Vector3.Zero;
            float delay = k * Stagger;
            Tween.ScaleTo(coin, Vector3.One, 0.15f).SetDelay(delay);
            Tween.MoveTo(coin, to, FlightTime).SetDelay(delay + 0.1f).SetEase(Ease.EaseOutExpo).OnComplete(() =>
            {
                GameObject.Destroy(coin);
                if (!targetObject.IsDestroyed)
                {
                    Tween.Stop(targetObject);
                    targetObject.localScale = Vector3.One;
                    Tween.PunchScale(targetObject, new Vector3(0.25f, 0.25f, 0f), 0.2f);
                }
            });
        }
        Tween.Value(0f, 1f, count * Stagger + FlightTime + 0.3f, _ => { }, root).OnComplete(() => GameObject.Destroy(root));
    }
}

/// <summary>A short line of text at the bottom of the screen that fades away by itself.</summary>
public sealed class Toast : Behaviour
{
    public const string ObjectName = "Toast";
    public UIText text = null!;
    public UIImage back = null!;

    public static Toast Show(string message, float seconds = 5f)
    {
        GameObject.Destroy(GameObject.Find(ObjectName));
        var root = new GameObject(ObjectName) { sortingLayer = SortingLayers.OnTopUI, sortingOrder = 940 };
        var canvas = root.AddComponent<Canvas>();
        GameObject.DontDestroyOnLoad(root);
        int lines = message.Count(c => c == '\n') + 1;
        var holder = UI.Node(root, "Holder", new Vector2(0, -canvas.height * 0.5f + 230));
        var back = UI.Image(holder, "Back", null, new Vector2(690, 36 + lines * 24), Vector2.Zero);
        back.color = new Tint(0.18f, 0.08f, 0.16f, 0.88f);
        back.cornerRadius = 22;
        var toast = root.AddComponent<Toast>();
        toast.back = back;
        toast.text = UI.Text(holder, "Text", message, 20, Vector2.Zero, PopupTemplates.Cream, 650);
        toast.StartCoroutine(toast.FadeAway(seconds));
        return toast;
    }

    System.Collections.IEnumerator FadeAway(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var textColour = text.color;
        var backColour = back.color;
        Tween.Value(1f, 0f, 0.4f, a =>
        {
            text.color = textColour.WithAlpha(textColour.a * a);
            back.color = backColour.WithAlpha(backColour.a * a);
        }, gameObject);
        yield return new WaitForSeconds(0.4f);
        GameObject.Destroy(gameObject);
    }
}

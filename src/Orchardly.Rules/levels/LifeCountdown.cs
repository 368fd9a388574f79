namespace Orchardly;

/// <summary>
/// The map's life bar as the stored life state sees it: whether its countdown runs. The bar is the
/// game's; the state it counts is here, so it finds the bar by this alone.
/// </summary>
public interface ILifeCountdown
{
    public const string ObjectName = "LifeBar";

    bool runTimer { get; set; }
}

namespace Orchardly;

/// <summary>Spending and giving lives wherever the player is, stored the moment they change.</summary>
public static class Lives
{
    /// <summary>Seconds for one life to come back.</summary>
    public static float RecoverySeconds(Configure c) => c.lifeRecoveryHour * 3600f + c.lifeRecoveryMinute * 60f + c.lifeRecoverySecond;

    /// <summary>One life for a new try; false (and nothing spent) when none is left.</summary>
    public static bool Spend(GameHost host)
    {
        var config = Configure.instance;
        if (config.life <= 0) return false;
        var bar = GameObject.Find(Life.ObjectName)?.GetComponent<Life>();
        if (bar != null) bar.ReduceLife(1);
        else
        {
            // Away from the map the countdown is not running. From all lives it starts now;
            // otherwise the time since the map last counted is still owed, so its moment stays.
            bool wasFull = config.life >= config.maxLife;
            config.life = Math.Max(config.life - 1, 0);
            if (wasFull || config.timer <= 0f)
            {
                config.exitDateTime = Configure.DateText(host.Now);
                config.timer = RecoverySeconds(config);
            }
        }
        config.SaveLifeInfo();
        return true;
    }
}

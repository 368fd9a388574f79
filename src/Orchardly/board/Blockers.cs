namespace Orchardly;

public sealed partial class Node
{
    /// <summary>
    /// A caged piece hit by a removal loses its cage instead: the cage bursts and goes, the piece
    /// stays (no blast, no score) and can be swapped from then on.
    /// </summary>
    public void CageExplode()
    {
        if (cage == null) return;
        if (item != null)
        {
            int c = Item.FamilyColour(item.GetCookie(item.type));
            if (c > 0 && host.resources.HasTemplate(Configure.CookieExplosionOfColour(c)))
                host.particles.Spawn(Configure.CookieExplosionOfColour(c), item.gameObject.position);
        }
        AudioManager.Find()?.CageExplodeAudio();
        GameObject.Destroy(cage.gameObject);
        cage = null;
        if (item != null && item.alive) item.StartCoroutine(item.ResetDestroying());
    }
}

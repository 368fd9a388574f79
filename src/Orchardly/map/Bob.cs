using System.Globalization;

namespace Orchardly;

/// <summary>Moves an object up and back down, 0.2 canvas units of its own height a second, for ever.</summary>
public sealed class Bob : Behaviour
{
    public float amount = 14f, period = 1f;
    Vector3 basePosition;
    double began;

    protected internal override void Start() => Restart();

    public void Restart()
    {
        basePosition = gameObject.localPosition;
        began = host.clock.time;
    }

    protected internal override void Update()
    {
        if (Motion.reduced)
        {
            gameObject.localPosition = basePosition;
            return;
        }
        double t = (host.clock.time - began) / period;
        double phase = t % 2.0;
        float u = (float)(phase <= 1.0 ? phase : 2.0 - phase); // ping-pong
        gameObject.localPosition = basePosition + new Vector3(0f, amount * u, 0f);
    }
}

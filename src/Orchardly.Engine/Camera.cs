using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// The main camera: orthographic, looking down the z axis at <see cref="position"/>, showing
/// <see cref="orthographicSize"/> world units from the centre to the top edge. Screen positions
/// are pixels of the game's view with the origin at the top-left corner, y pointing down.
/// </summary>
public sealed class Camera
{
    readonly GameHost host;

    public Vector3 position;
    public float orthographicSize = 8.6f;
    public (byte r, byte g, byte b) background = (40, 30, 60);

    internal Camera(GameHost host) => this.host = host;

    public static Camera main => GameHost.Current.camera;

    public float pixelWidth => host.screenWidth;
    public float pixelHeight => host.screenHeight;
    public float aspect => host.screenWidth / (float)host.screenHeight;

    /// <summary>Half the visible width in world units.</summary>
    public float halfWidth => orthographicSize * aspect;

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => 2f * orthographicSize / host.screenHeight;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float upp = unitsPerPixel;
        return new Vector3(
            position.X + (screen.X - host.screenWidth * 0.5f) * upp,
            position.Y + (host.screenHeight * 0.5f - screen.Y) * upp,
            0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        float ppu = 1f / unitsPerPixel;
        return new Vector2(
            host.screenWidth * 0.5f + (world.X - position.X) * ppu,
            host.screenHeight * 0.5f - (world.Y - position.Y) * ppu);
    }
}

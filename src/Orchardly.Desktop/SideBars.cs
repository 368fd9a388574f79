using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Orchardly.Desktop;

/// <summary>
/// What fills the window beside the game's view when the window is wider than the view: the
/// view itself, shrunk and blurred, mirrored out from each of its edges, so the scene's own
/// backdrop carries on in its own colours and dims softly towards the window's edges instead
/// of plain black bars.
/// The blur is worked at an eighth and a sixteenth of the view's size, so it costs next to nothing.
/// </summary>
public sealed class SideBars : IDisposable
{
    const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 texel;
out vec4 finalColor;
void main() {
    vec4 sum = vec4(0.0);
    float weight = 0.0;
    for (int x = -3; x <= 3; x++)
        for (int y = -3; y <= 3; y++) {
            float w = exp(-float(x * x + y * y) / 6.0);
            sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * texel * 1.5) * w;
            weight += w;
        }
    finalColor = sum / weight * colDiffuse * fragColor;
}";

    // How much of the view, from each edge, its bar is drawn from: the backdrop outside the board.
    const float EdgeShare = 0.05f;

    RenderTexture2D quarter, eighth, sixteenth;
    int width, height;
    bool ready;
    Shader blur;
    int texelLocation;
    bool shaderReady, shaderTried;

    /// <summary>How bright the bars are at the window's edges; they start at the view's own brightness.</summary>
    public float brightness = 0.8f;

    // Built the first time there are bars to draw: a window no wider than the view (the usual
    // portrait window) never pays for the shader, about a megabyte on a software renderer.
    void LoadShader()
    {
        shaderTried = true;
        blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        shaderReady = Raylib.IsShaderValid(blur);
        if (shaderReady) texelLocation = Raylib.GetShaderLocation(blur, "texel");
        GlExtras.ReleaseShaderCompiler();
    }

    /// <summary>Whether a view at <paramref name="viewX"/>, that wide, leaves bars in a window that wide.</summary>
    public static bool Shown(int viewX, int viewWidth, int windowWidth) => viewX > 0 || viewWidth < windowWidth;

    /// <summary>Draws the bars over the whole window; call before the view is drawn at <paramref name="viewX"/>.</summary>
    public void Draw(Texture2D view, int viewX, int viewWidth, int viewHeight, int windowWidth, int windowHeight)
    {
        if (!Shown(viewX, viewWidth, windowWidth)) return;
        if (!shaderTried) LoadShader();
        Prepare(Math.Max(1, viewWidth / 4), Math.Max(1, viewHeight / 4));

        // The view at a quarter of its size: a render texture is stored upside down, so it is
        // read with a negative height and written upright, as a screen would be.
        Raylib.BeginTextureMode(quarter);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(view, new Rectangle(0, 0, view.Width, -view.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();

        // Blurred down to an eighth.
        Raylib.BeginTextureMode(eighth);
        Raylib.ClearBackground(Color.Black);
        if (shaderReady)
        {
            Raylib.BeginShaderMode(blur);
            Raylib.SetShaderValue(blur, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTexturePro(quarter.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width / 2, height / 2), Vector2.Zero, 0, Color.White);
        if (shaderReady) Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // And again to a sixteenth: no shape of the view is left, only its colours.
        Raylib.BeginTextureMode(sixteenth);
        Raylib.ClearBackground(Color.Black);
        if (shaderReady)
        {
            Raylib.BeginShaderMode(blur);
            Raylib.SetShaderValue(blur, texelLocation, new Vector2(2f / width, 2f / height), ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTexturePro(eighth.Texture, new Rectangle(0, 0, width / 2, -(height / 2)), new Rectangle(0, 0, width / 4, height / 4), Vector2.Zero, 0, Color.White);
        if (shaderReady) Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // Each bar is the blurred edge of the view beside it, drawn outwards: at the join the
        // bar has the very colours of the view's edge (its sky, trees and grass, not the board),
        // and they soften outwards.
        int w16 = Math.Max(1, width / 4), h16 = Math.Max(1, height / 4);
        float reach = Math.Max(1f, w16 * EdgeShare);
        int left = viewX, right = windowWidth - (viewX + viewWidth);
        if (left > 0)
            Raylib.DrawTexturePro(sixteenth.Texture, new Rectangle(0, 0, -reach, -h16),
                new Rectangle(0, 0, left, windowHeight), Vector2.Zero, 0, Color.White);
        if (right > 0)
            Raylib.DrawTexturePro(sixteenth.Texture, new Rectangle(w16 - reach, 0, -reach, -h16),
                new Rectangle(viewX + viewWidth, 0, right, windowHeight), Vector2.Zero, 0, Color.White);
        // Darker towards the window's edges, and a soft shadow where the view lies on the bars,
        // so the join is a gentle fall-off and not a line.
        var far = new Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp((1f - brightness) * 255f * 1.6f, 0, 255));
        var none = new Color((byte)0, (byte)0, (byte)0, (byte)0);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)40);
        int soft = Math.Max(8, viewWidth / 30);
        if (left > 0)
        {
            Raylib.DrawRectangleGradientH(0, 0, left, windowHeight, far, none);
            Raylib.DrawRectangleGradientH(Math.Max(0, viewX - soft), 0, Math.Min(soft, left), windowHeight, none, shade);
        }
        if (right > 0)
        {
            Raylib.DrawRectangleGradientH(viewX + viewWidth, 0, right, windowHeight, none, far);
            Raylib.DrawRectangleGradientH(viewX + viewWidth, 0, Math.Min(soft, right), windowHeight, shade, none);
        }
    }

    void Prepare(int w, int h)
    {
        if (ready && w == width && h == height) return;
        Unload();
        (width, height) = (w, h);
        quarter = Raylib.LoadRenderTexture(w, h);
        eighth = Raylib.LoadRenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2));
        sixteenth = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        foreach (var t in new[] { quarter, eighth, sixteenth }) Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        ready = true;
    }

    void Unload()
    {
        if (!ready) return;
        Raylib.UnloadRenderTexture(quarter);
        Raylib.UnloadRenderTexture(eighth);
        Raylib.UnloadRenderTexture(sixteenth);
        ready = false;
    }

    public void Dispose()
    {
        Unload();
        if (shaderReady) Raylib.UnloadShader(blur);
        ready = shaderReady = false;
    }
}

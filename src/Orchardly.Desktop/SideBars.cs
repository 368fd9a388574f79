using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Orchardly.Desktop;

/// <summary>
/// What fills the window beside the game's view when the window is wider than the view: the
/// view itself, shrunk, blurred and a little dimmed, spread over the whole window, so the
/// scene's own backdrop carries on softly out to the edges instead of plain black bars.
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

    RenderTexture2D quarter, eighth, sixteenth;
    int width, height;
    bool ready;
    Shader blur;
    int texelLocation;
    bool shaderReady;

    /// <summary>How bright the bars are next to the view itself.</summary>
    public float brightness = 0.8f;

    public SideBars()
    {
        blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        shaderReady = Raylib.IsShaderValid(blur);
        if (shaderReady) texelLocation = Raylib.GetShaderLocation(blur, "texel");
    }

    /// <summary>Draws the bars over the whole window; call before the view is drawn at <paramref name="viewX"/>.</summary>
    public void Draw(Texture2D view, int viewX, int viewWidth, int viewHeight, int windowWidth, int windowHeight)
    {
        if (viewX <= 0 && viewWidth >= windowWidth) return;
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

        // Over the whole window, as large as covering it needs, centred like the view.
        float scale = Math.Max(windowWidth / (float)viewWidth, windowHeight / (float)viewHeight);
        float w = viewWidth * scale, h = viewHeight * scale;
        var dim = (byte)Math.Clamp(brightness * 255f, 0, 255);
        Raylib.DrawTexturePro(sixteenth.Texture, new Rectangle(0, 0, width / 4, -(height / 4)),
            new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h), Vector2.Zero, 0, new Color(dim, dim, dim, (byte)255));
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

using System.Numerics;
using Orvo.Platform.Rendering;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The scene's render target and the full-screen pass that copies it into the window, letterboxed, through the
/// image effects (glow, grading, vignette). Neutral settings copy it unchanged without the shader.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texel;
    private readonly int _vignette;
    private readonly int _saturation;
    private readonly int _contrast;
    private readonly int _tint;
    private readonly int _glowThreshold;
    private readonly int _glowIntensity;
    private RenderTexture2D _target;

    public PostProcessPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the post-processing shader did not compile or link on this GPU driver (see the native log above)");
        }

        _texel = Raylib.GetShaderLocation(_shader, "uTexel");
        _vignette = Raylib.GetShaderLocation(_shader, "uVignette");
        _saturation = Raylib.GetShaderLocation(_shader, "uSaturation");
        _contrast = Raylib.GetShaderLocation(_shader, "uContrast");
        _tint = Raylib.GetShaderLocation(_shader, "uTint");
        _glowThreshold = Raylib.GetShaderLocation(_shader, "uGlowThreshold");
        _glowIntensity = Raylib.GetShaderLocation(_shader, "uGlowIntensity");
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a target of the given size, remaking it when the render resolution changed.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);

            // Clamped, or the glow taps wrap the far edge's colours in.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }

        Raylib.BeginTextureMode(_target);
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Draws the target into the window's letterbox rectangle with <paramref name="settings"/> applied.</summary>
    public void Present(Letterbox box, PostProcessSettings settings)
    {
        var useShader = !settings.IsNeutral;
        if (useShader)
        {
            Raylib.SetShaderValue(_shader, _vignette, Math.Clamp(settings.Vignette, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _saturation, settings.Saturation, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _contrast, settings.Contrast, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _tint, settings.Tint.Rgb(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _glowThreshold, settings.GlowThreshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _glowIntensity, MathF.Max(settings.GlowIntensity, 0f), ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_shader);
        }

        // A render texture is stored bottom-up: a negative source height flips it upright.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (useShader)
        {
            Raylib.EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}

using System.Numerics;
using Orvo.Platform.Rendering;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The scene's render target and the full-screen pass that copies it into the window, letterboxed, through the
/// image effects (glow, grading, vignette). The glow is gathered first into a half-resolution target, so the pass
/// at window resolution reads two texels per pixel. Neutral settings copy the target unchanged without a shader.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private readonly Shader _shader;
    private readonly Shader _glowShader;
    private readonly int _glowTexel;
    private readonly int _glowThreshold;
    private readonly int _glowMap;
    private readonly int _vignette;
    private readonly int _saturation;
    private readonly int _contrast;
    private readonly int _tint;
    private readonly int _glowIntensity;
    private RenderTexture2D _target;
    private RenderTexture2D _glow;

    public PostProcessPass()
    {
        _shader = LoadChecked(Shaders.PostFragment, "post-processing");
        _glowShader = LoadChecked(Shaders.GlowFragment, "glow");
        _glowTexel = Raylib.GetShaderLocation(_glowShader, "uTexel");
        _glowThreshold = Raylib.GetShaderLocation(_glowShader, "uGlowThreshold");
        _glowMap = Raylib.GetShaderLocation(_shader, "uGlowMap");
        _vignette = Raylib.GetShaderLocation(_shader, "uVignette");
        _saturation = Raylib.GetShaderLocation(_shader, "uSaturation");
        _contrast = Raylib.GetShaderLocation(_shader, "uContrast");
        _tint = Raylib.GetShaderLocation(_shader, "uTint");
        _glowIntensity = Raylib.GetShaderLocation(_shader, "uGlowIntensity");
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a target of the given size, remaking it when the render resolution changed.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = LoadTarget(width, height);
            _glow = LoadTarget(Math.Max(width / 2, 1), Math.Max(height / 2, 1));

            // The glow taps are spaced in the scene target's texels.
            Raylib.SetShaderValue(_glowShader, _glowTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }

        Raylib.BeginTextureMode(_target);
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Gathers the glow of the finished scene target when <paramref name="settings"/> ask for one. Call between
    /// <see cref="End"/> and the window's frame.
    /// </summary>
    public void PrepareGlow(PostProcessSettings settings)
    {
        if (settings.IsNeutral || settings.GlowIntensity <= 0f)
        {
            return;
        }

        Raylib.SetShaderValue(_glowShader, _glowThreshold, settings.GlowThreshold, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_glow);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginShaderMode(_glowShader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, _glow.Texture.Width, _glow.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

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
            Raylib.SetShaderValue(_shader, _glowIntensity, MathF.Max(settings.GlowIntensity, 0f), ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValueTexture(_shader, _glowMap, _glow.Texture);
        }

        // A render texture is stored bottom-up: a negative source height flips it upright. The glow target was
        // drawn flipped once already, so it is read the same way up as the scene target.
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
        Unload();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_glowShader);
    }

    private static Shader LoadChecked(string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} shader did not compile or link on this GPU driver (see the native log above)");
        }

        return shader;
    }

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        // Clamped, or the glow taps wrap the far edge's colours in.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Unload()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_glow.Id != 0)
        {
            Raylib.UnloadRenderTexture(_glow);
            _glow = default;
        }
    }
}

using System.Numerics;
using Orvo.Platform.Rendering;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The scene's render target and the one full-screen pass that copies it into the window, letterboxed: edge
/// smoothing always, and, when the volume's effects are on, the glow, colour grading and vignette in the same
/// pass, so every window pixel is paid for once. The glow is gathered in that pass too (<see cref="InlineGlow"/>),
/// or else in one pass at a quarter of the render size each way. <see cref="Glow"/> and <see cref="SmoothEdges"/> turn the two costly parts off (quality settings, and
/// the benchmark's variants).
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private readonly Shader _shader;
    private readonly Shader _glowShader;
    private readonly int _glowTexel;
    private readonly int _glowThreshold;
    private readonly int _smooth;
    private readonly int _inline;
    private readonly int _threshold;
    private readonly int _glowMap;
    private readonly int _texel;
    private readonly int _effects;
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
        _smooth = Raylib.GetShaderLocation(_shader, "uSmooth");
        _inline = Raylib.GetShaderLocation(_shader, "uInlineGlow");
        _threshold = Raylib.GetShaderLocation(_shader, "uGlowThreshold");
        _glowMap = Raylib.GetShaderLocation(_shader, "uGlowMap");
        _texel = Raylib.GetShaderLocation(_shader, "uTexel");
        _effects = Raylib.GetShaderLocation(_shader, "uEffects");
        _vignette = Raylib.GetShaderLocation(_shader, "uVignette");
        _saturation = Raylib.GetShaderLocation(_shader, "uSaturation");
        _contrast = Raylib.GetShaderLocation(_shader, "uContrast");
        _tint = Raylib.GetShaderLocation(_shader, "uTint");
        _glowIntensity = Raylib.GetShaderLocation(_shader, "uGlowIntensity");
    }

    /// <summary>Whether the volume's glow is drawn (the rest of its effects always are).</summary>
    public bool Glow { get; set; } = true;

    /// <summary>Whether jagged edges are smoothed as the picture is presented.</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Copies the target with no shader at all: no smoothing, no effects (the benchmark's floor).</summary>
    internal bool PlainCopy { get; set; }

    /// <summary>
    /// Gathers the glow in the present pass itself, from four wide taps of the scene (the default), rather than in
    /// a quarter-size pass of its own: on the software rasteriser every pass has a fixed setup cost however small
    /// it is, and the separate pass measured about 0.5 ms dearer per frame.
    /// </summary>
    public bool InlineGlow { get; set; } = true;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing into a target of the given size, remaking it when the render resolution changed.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = LoadTarget(width, height);
            _glow = LoadTarget(Math.Max(width / 4, 1), Math.Max(height / 4, 1));
            Raylib.SetShaderValue(_glowShader, _glowTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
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
        if (!UsesGlow(settings) || InlineGlow)
        {
            return;
        }

        // The copy flips the picture (render targets are stored bottom-up), so the present pass reads the glow
        // with the same flip as the scene target.
        Raylib.SetShaderValue(_glowShader, _glowThreshold, settings.GlowThreshold, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_glow);
        Raylib.BeginShaderMode(_glowShader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, _glow.Texture.Width, _glow.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the target into the window's letterbox rectangle, edges smoothed, with <paramref name="settings"/> applied.</summary>
    public void Present(Letterbox box, PostProcessSettings settings)
    {
        if (PlainCopy)
        {
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            return;
        }

        var effects = !settings.IsNeutral;
        Raylib.SetShaderValue(_shader, _inline, InlineGlow ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _threshold, settings.GlowThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _effects, effects ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _vignette, Math.Clamp(settings.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _saturation, settings.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _contrast, settings.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _tint, settings.Tint.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _glowIntensity, UsesGlow(settings) ? MathF.Max(settings.GlowIntensity, 0f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _smooth, SmoothEdges ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _glowMap, _glow.Texture);

        // A render texture is stored bottom-up: a negative source height flips it upright.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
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

    private bool UsesGlow(PostProcessSettings settings) => Glow && !settings.IsNeutral && settings.GlowIntensity > 0f;

    private void Unload()
    {
        foreach (var target in new[] { _target, _glow })
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }

        (_target, _glow) = (default, default);
    }
}

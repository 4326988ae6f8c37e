/*
 * Each frame runs through Draw, which first has Collect refill the shared renderer lists from the
 * live object tree, then picks a camera, clears the target and loads the camera's matrices and the
 * lighting uniforms. Opaque shapes and meshes go first, then contact shadows, then one
 * depth-sorted list of translucent items, and last the sprites that ignore depth. The Draw helpers
 * share three materials and the global GPU state for culling, depth and batching, so each relies
 * on the state left by the step before it. Draw expects the caller to have bound the render target
 * already, and Post and DrawCalls describe the latest call.
 */
using System.Numerics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Raylib_cs;
using RlCamera = Raylib_cs.Camera3D;
using RlMaterial = Raylib_cs.Material;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Draws the loaded scenes through the main camera into the bound render target. The engine's world is
/// left-handed and so is its camera; the camera's view and projection matrices already map it to the GPU's clip
/// space, so world coordinates go to the GPU unchanged. Only two things change at this boundary: matrices are
/// transposed into the native library's order, and, because the engine's meshes face front with clockwise
/// winding on screen, the opaque pass culls the GPU's "front" (counter-clockwise) faces.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// These values are the native library's own cull-face codes, passed straight to
    /// Rlgl.SetCullFace, so they can't be renumbered.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Serves the parametric shapes and zones, looked up by their dimensions; _engineMeshes serves
    /// the Mesh objects that MeshRenderers hold.
    /// </summary>
    private readonly GpuMeshCache _meshes = new();
    private readonly EngineMeshCache _engineMeshes;
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly SpriteTextures _sprites = new();
    private readonly List<ShapeRenderer> _shapes = [];
    private readonly List<ZoneRenderer> _zones = [];
    private readonly List<SpriteRenderer> _spriteRenderers = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<PostProcessVolume> _volumes = [];
    /// <summary>
    /// Depth is the view-space Z of the item's position, which grows with distance from the camera.
    /// The list is refilled inside Draw, not by Collect, because the depths depend on the camera.
    /// </summary>
    private readonly List<(float Depth, Component Item)> _translucent = [];
    private readonly List<ShadowQuad> _shadowQuads = [];
    private readonly Texture2D _shadowBlob;
    /// <summary>
    /// The light of the current frame, or null when the scenes hold no active one; SetLighting then
    /// falls back to fixed colours.
    /// </summary>
    private Light? _light;
    private Shader _lit;
    private Shader _surface;
    private Shader _zone;
    /// <summary>
    /// The three materials can't be readonly, because SetDiffuse takes them by ref and Dispose
    /// resets their shaders.
    /// </summary>
    private RlMaterial _litMaterial;
    private RlMaterial _surfaceMaterial;
    private RlMaterial _zoneMaterial;
    private readonly LitLocations _litLoc;
    private readonly LitLocations _surfaceLoc;
    private readonly ZoneLocations _zoneLoc;

    /// <summary>
    /// Needs an open window, since compiling shaders and uploading textures call into the graphics
    /// context. The shaders come first because the uniform locations and the materials are built
    /// from them; one that fails to compile or link makes the constructor throw.
    /// </summary>
    public SceneRenderer(Diagnostics.Log log)
    {
        _engineMeshes = new EngineMeshCache(log);
        _lit = LoadChecked(Shaders.WorldVertex, Shaders.LitFragment, "lit");
        _surface = LoadChecked(Shaders.WorldVertex, Shaders.SurfaceFragment, "surface");
        _zone = LoadChecked(Shaders.WorldVertex, Shaders.ZoneFragment, "zone");
        _litLoc = new LitLocations(_lit);
        _surfaceLoc = new LitLocations(_surface);
        _zoneLoc = new ZoneLocations(_zone);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _surfaceMaterial = Raylib.LoadMaterialDefault();
        _surfaceMaterial.Shader = _surface;
        // The blob is opaque black at its centre and fades to transparent at its rim, so a
        // stretched quad gives a soft-edged shadow. The CPU image can be freed straight after the
        // upload, because the texture has its own copy on the GPU.
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _shadowBlob = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_shadowBlob, TextureFilter.Bilinear);
        _zoneMaterial = Raylib.LoadMaterialDefault();
        _zoneMaterial.Shader = _zone;
    }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>, for the overlay.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The effects of the live post-processing volumes, blended by weight, from the last <see cref="Draw"/>.</summary>
    public PostProcessSettings Post { get; private set; } = PostProcessSettings.Neutral;

    /// <summary>Draws every live renderer of the engine's loaded scenes into a target of the given size.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        // Collect must run before Blend, which reads the volumes it gathers, and both run before
        // the camera check so that Post is up to date even on a frame with no camera.
        Collect(engine);
        Post = PostProcessVolume.Blend(_volumes);
        DrawCalls = 0;
        // Without a main camera the first enabled one is used. With none at all the target is
        // still cleared, to the fallback sky colour, and nothing is drawn.
        var camera = Camera.FindMain(engine) ?? Camera.AllEnabled(engine).FirstOrDefault();
        var background = camera?.BackgroundColor ?? new Rendering.Color(0.55f, 0.75f, 0.95f);

        // A flat clear rather than a gradient quad: the stage's own wall and floor cover the view, and a full-screen
        // quad under them cost a whole extra layer of fill.
        Raylib.ClearBackground(background.ToRl());
        if (camera is null)
        {
            return;
        }

        var time = (float)engine.Clock.UnscaledTime;
        var view = camera.ViewMatrix;
        var viewPos = camera.Transform.Position;
        // This camera is a placeholder: BeginMode3D is called for the 3D state it sets up, and the
        // matrices it computes are replaced by the next two calls. They must therefore come after
        // it, and EndMode3D brings back the earlier matrices.
        Raylib.BeginMode3D(new RlCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetLighting(background, viewPos, camera.FarClip);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _translucent.Clear();
        foreach (var shape in _shapes)
        {
            // An alpha just under one already counts as translucent: 254/255 is about 0.996 and is
            // deferred, while 255/255 is drawn now. Opaque shapes write depth, so translucent
            // items behind them are hidden later.
            if (shape.Color.A < 0.999f)
            {
                _translucent.Add((Vector3.Transform(shape.Transform.Position, view).Z, shape));
                continue;
            }

            DrawShape(shape);
        }

        foreach (var renderer in _meshRenderers)
        {
            // Three outcomes: a ShadowsOnly renderer is not drawn at all, one with a translucent
            // material waits for the sorted pass, and the rest are drawn now. A renderer with no
            // material fails the pattern and so counts as opaque.
            if (renderer.SharedMaterial is { IsTranslucent: true } || renderer.ShadowCastingMode == ShadowCastingMode.ShadowsOnly)
            {
                if (renderer.ShadowCastingMode != ShadowCastingMode.ShadowsOnly)
                {
                    _translucent.Add((Vector3.Transform(renderer.Transform.Position, view).Z, renderer));
                }

                continue;
            }

            DrawMesh(renderer);
        }

        // Runs after the opaque geometry, whose depth the blobs are tested against, and before the
        // translucent pass, so that zones and sprites blend over the shadows.
        DrawContactShadows();

        foreach (var zone in _zones)
        {
            _translucent.Add((Vector3.Transform(zone.Transform.Position, view).Z, zone));
        }

        foreach (var sprite in _spriteRenderers)
        {
            if (!sprite.AlwaysOnTop)
            {
                // SortOrder only nudges the depth, to settle near ties. Two sprites at Z 10 with
                // orders 0 and 5 get 10 and 9.9995, so the second sorts as nearer and is drawn on
                // top; a real gap in distance outweighs it.
                _translucent.Add((Vector3.Transform(sprite.Transform.Position, view).Z - sprite.SortOrder * 1e-4f, sprite));
            }
        }

        foreach (var system in _particles)
        {
            if (system.IsAlive)
            {
                // The whole system sorts as one item at the depth of its first particle, so its
                // particles are not ordered against each other or against items standing among
                // them. The index relies on a live system having at least one particle.
                _translucent.Add((Vector3.Transform(system.Particles[0].Position, view).Z, system));
            }
        }

        // Far to near, with depth writes off, so volumes and sprites blend over everything behind them.
        _translucent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        // Batched quads are drawn with the GPU state in force when the batch is flushed, not when
        // they were added. Flush before changing depth or culling state, or earlier quads pick up
        // the new settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, item) in _translucent)
        {
            switch (item)
            {
                case ShapeRenderer shape:
                    // The item before this one may have been a sprite or a particle system, and
                    // Quad leaves culling off, so the state is set again here and in the mesh
                    // case. DrawZone sets its own.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(CullFront);
                    DrawShape(shape);
                    break;
                case MeshRenderer renderer:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(CullFront);
                    DrawMesh(renderer);
                    break;
                case ZoneRenderer zone:
                    DrawZone(zone, viewPos, time);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite, camera);
                    break;
                case ParticleSystem system:
                    DrawParticles(system, camera);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // With the depth test off, draw order alone decides what covers what, so the highest
        // SortOrder ends on top. OrderBy is stable, so equal orders keep the order in which they
        // were collected.
        foreach (var sprite in _spriteRenderers.Where(s => s.AlwaysOnTop).OrderBy(s => s.SortOrder))
        {
            DrawSprite(sprite, camera);
        }

        Rlgl.DrawRenderBatchActive();
        // Puts depth testing, depth writes and culling back to the library's usual state, since
        // these are global settings and would otherwise carry over into whatever is drawn next.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _engineMeshes.EndFrame();
    }

    /// <summary>
    /// Must run while the window's graphics context still exists, because the unload calls release
    /// GPU objects.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _engineMeshes.Dispose();
        _sprites.Dispose();

        // Materials share the shaders; unload the shaders once, then the materials' own map arrays.
        Raylib.UnloadTexture(_shadowBlob);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_surface);
        Raylib.UnloadShader(_zone);
        _litMaterial.Shader = default;
        _surfaceMaterial.Shader = default;
        _zoneMaterial.Shader = default;
    }

    private static Shader LoadChecked(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);

        // A shader that fails to link comes back as the default one, so compare ids rather than trusting validity.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} shader did not compile or link on this GPU driver (see the native log above)");
        }

        return shader;
    }

    /// <summary>
    /// Rebuilds the lists from scratch, so destroyed or disabled components drop out with no need
    /// to unregister. Loaded scenes are walked before the persistent one, which also decides which
    /// light is found first.
    /// </summary>
    private void Collect(Engine engine)
    {
        _shapes.Clear();
        _meshRenderers.Clear();
        _zones.Clear();
        _spriteRenderers.Clear();
        _particles.Clear();
        _volumes.Clear();
        _light = null;
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            CollectScene(scene);
        }

        CollectScene(engine.Scenes.Persistent);
    }

    private void CollectScene(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            CollectObject(root);
        }
    }

    private void CollectObject(SceneObject obj)
    {
        // Returning here skips the children too, so an inactive or destroyed object hides its
        // whole subtree.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case ShapeRenderer shape:
                    _shapes.Add(shape);
                    break;
                case MeshRenderer renderer:
                    _meshRenderers.Add(renderer);
                    break;
                case ZoneRenderer zone:
                    _zones.Add(zone);
                    break;
                case SpriteRenderer sprite:
                    _spriteRenderers.Add(sprite);
                    break;
                case ParticleSystem particles:
                    _particles.Add(particles);
                    break;
                case PostProcessVolume volume:
                    _volumes.Add(volume);
                    break;
                case Light light:
                    // The first active light met in the walk wins and later ones are ignored.
                    _light ??= light;
                    break;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectObject(child.Owner);
        }
    }

    /// <summary>
    /// Uploads the values that stay the same for the whole frame, once per shader. Gloss is not
    /// among them: it varies by object, so DrawShape and DrawMesh set it just before drawing.
    /// </summary>
    private void SetLighting(Rendering.Color background, Vector3 viewPos, float farClip)
    {
        var direction = _light?.Direction ?? Light.DefaultDirection;
        var lightColor = _light is null ? new Vector3(0.7f, 0.67f, 0.62f) : _light.Color.Rgb() * _light.Intensity;
        var sky = _light?.SkyAmbient.Rgb() ?? new Vector3(0.5f, 0.53f, 0.6f);
        var ground = _light?.GroundAmbient.Rgb() ?? new Vector3(0.34f, 0.3f, 0.29f);
        // The fog is the background moved a fifth of the way to white, so a channel of 0.5 becomes
        // 0.6.
        var fogColor = Rendering.Color.Lerp(background, Rendering.Color.White, 0.2f).Rgb();
        // Fog ends at the far plane or at 60 units, whichever is nearer, and the first distance
        // passed is 30% of that. A far clip of 100 gives 18 and 60; a far clip of 40 gives 12 and
        // 40.
        var fogEnd = MathF.Min(farClip, 60f);
        foreach (var (shader, loc) in new[] { (_lit, _litLoc), (_surface, _surfaceLoc) })
        {
            Raylib.SetShaderValue(shader, loc.LightDir, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.Sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.Ground, ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.ViewPos, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.Fog, new Vector2(fogEnd * 0.3f, fogEnd), ShaderUniformDataType.Vec2);
        }

        // The zone shader gets only the eye position, with no light or fog values.
        Raylib.SetShaderValue(_zone, _zoneLoc.ViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    // All blobs in one batch: soft black quads over the receiving surfaces, depth-tested but not written.
    private void DrawContactShadows()
    {
        ContactShadows.Build(_shapes, _shadowQuads);
        if (_shadowQuads.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowBlob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var quad in _shadowQuads)
        {
            // The vertex colour is white, so only its alpha matters: it scales the alpha of the
            // black blob texture. An opacity of 0.5 gives 127, and values outside 0 to 1 are
            // clamped before the cast to a byte.
            Rlgl.Color4ub(255, 255, 255, (byte)Math.Clamp(quad.Opacity * 255f, 0f, 255f));
            Vertex(quad.A, 0f, 0f);
            Vertex(quad.B, 0f, 1f);
            Vertex(quad.C, 1f, 1f);
            Vertex(quad.D, 1f, 0f);
        }

        Rlgl.End();
        // The batch has to be flushed while depth writes and culling are still off; the lines
        // after it restore what the opaque pass had set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawCalls++;
    }

    private void DrawShape(ShapeRenderer shape)
    {
        var mesh = _meshes.Get(shape.Shape, shape.Size, shape.Radius, shape.Height, shape.CornerRadius);
        var world = Matrix4x4.Transpose(shape.Transform.LocalToWorld);
        // Shapes that receive shadows use the surface shader and get no gloss value; the others
        // use the lit shader. Raylib.DrawMesh draws at once instead of batching, so one shared
        // material can be recoloured for each shape.
        if (shape.ReceiveShadows)
        {
            SetDiffuse(ref _surfaceMaterial, shape.Color);
            Raylib.DrawMesh(mesh, _surfaceMaterial, world);
        }
        else
        {
            Raylib.SetShaderValue(_lit, _litLoc.Gloss, Math.Clamp(shape.Gloss, 0f, 1f), ShaderUniformDataType.Float);
            SetDiffuse(ref _litMaterial, shape.Color);
            Raylib.DrawMesh(mesh, _litMaterial, world);
        }

        DrawCalls++;
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        // A renderer with no mesh, or one for which the cache returns null, is skipped and not
        // counted as a draw call.
        if (renderer.Mesh is not { } mesh || _engineMeshes.Get(mesh) is not { } gpu)
        {
            return;
        }

        var color = renderer.SharedMaterial?.Color ?? new Rendering.Color(0.85f, 0.85f, 0.88f);
        // The lit shader is shared with the shapes and keeps its last gloss value, so it is set
        // here too, or a mesh would take on the gloss of the shape drawn before it.
        Raylib.SetShaderValue(_lit, _litLoc.Gloss, 0.2f, ShaderUniformDataType.Float);
        SetDiffuse(ref _litMaterial, color);

        // Run-time meshes (drawn strokes, roads) are often open or one-sided; draw both faces.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawZone(ZoneRenderer zone, Vector3 viewPos, float time)
    {
        Rlgl.DrawRenderBatchActive();
        // The corner radius is 15% of the shortest side, so a zone of 4 by 2 by 1 gets 0.15.
        var mesh = _meshes.Get(zone.Shape, zone.Size, zone.Radius, zone.Height, MathF.Min(zone.Size.X, MathF.Min(zone.Size.Y, zone.Size.Z)) * 0.15f);
        Raylib.SetShaderValue(_zone, _zoneLoc.Glow, Math.Clamp(zone.Glow, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_zone, _zoneLoc.Pulse, zone.PulseAt(time), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_zone, _zoneLoc.Time, time, ShaderUniformDataType.Float);
        SetDiffuse(ref _zoneMaterial, zone.Color);
        var world = Matrix4x4.Transpose(zone.Transform.LocalToWorld);

        // Inner side first, then the outer side, so the far wall of the volume shows through the near one.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(mesh, _zoneMaterial, world);
        Rlgl.SetCullFace(CullFront);
        Raylib.DrawMesh(mesh, _zoneMaterial, world);
        DrawCalls += 2;
    }

    private void DrawSprite(SpriteRenderer sprite, Camera camera)
    {
        var t = sprite.Transform;
        var scale = t.LossyScale;
        // A billboard takes its axes from the camera and so ignores its own rotation, but it still
        // uses its own scale. Quad expects half extents: a width of 2 at scale 1.5 gives 1.5 to
        // each side of the centre.
        var right = sprite.Billboard ? camera.Transform.Right : t.Right;
        var up = sprite.Billboard ? camera.Transform.Up : t.Up;
        Quad(_sprites[sprite.Sprite], t.Position, right * (sprite.Size.X * scale.X * 0.5f), up * (sprite.Size.Y * scale.Y * 0.5f), sprite.Color);
        // Flushing after each sprite keeps the sorted order, because meshes are drawn immediately
        // and would otherwise overtake quads still waiting in the batch.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    private void DrawParticles(ParticleSystem system, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var texture = _sprites[system.Sprite];
        foreach (var p in system.Particles)
        {
            var half = p.Size * 0.5f;
            Quad(texture, p.Position, right * half, up * half, p.Color);
        }

        // One flush at the end covers the whole system, and it is counted as a single draw call
        // however many particles it has.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    /// <summary>
    /// Takes half extents, so the quad spans twice right by twice up. The corners run top left,
    /// bottom left, bottom right, top right, with v = 0 along the top edge. Culling is turned off
    /// so the quad shows from both sides, and it stays off on return.
    /// </summary>
    private static void Quad(Texture2D texture, Vector3 center, Vector3 right, Vector3 up, Rendering.Color color)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = color.ToRl();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(center - right + up, 0f, 0f);
        Vertex(center - right - up, 0f, 1f);
        Vertex(center + right - up, 1f, 1f);
        Vertex(center + right + up, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture coordinate must be set first, because Vertex3f stores the vertex with whatever
    /// coordinate and colour are current.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Maps points to native memory, so the write is seen by the copy of the material passed to
    /// Raylib.DrawMesh. The colour stays until the next call, so set it before each draw.
    /// </summary>
    private static unsafe void SetDiffuse(ref RlMaterial material, Rendering.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRl();

    /// <summary>
    /// Looked up once per shader, since the lookup goes by name. The names must match the shader
    /// source exactly: an unknown one gives -1, and OpenGL silently ignores an upload to that
    /// location.
    /// </summary>
    private readonly struct LitLocations(Shader s)
    {
        public readonly int LightDir = Raylib.GetShaderLocation(s, "uLightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "uLightColor");
        public readonly int Sky = Raylib.GetShaderLocation(s, "uSky");
        public readonly int Ground = Raylib.GetShaderLocation(s, "uGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "uViewPos");
        public readonly int Gloss = Raylib.GetShaderLocation(s, "uGloss");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "uFogColor");
        public readonly int Fog = Raylib.GetShaderLocation(s, "uFog");
    }

    private readonly struct ZoneLocations(Shader s)
    {
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "uViewPos");
        public readonly int Glow = Raylib.GetShaderLocation(s, "uGlow");
        public readonly int Pulse = Raylib.GetShaderLocation(s, "uPulse");
        public readonly int Time = Raylib.GetShaderLocation(s, "uTime");
    }
}

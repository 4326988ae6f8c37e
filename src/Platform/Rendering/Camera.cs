using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// A view into the scene. The camera looks along its transform's +z with +y up, in the engine's left-handed world
/// (x right, y up, z forward). Screen positions are pixels of <see cref="Screen"/> with the origin at the bottom
/// left and y up; the z of a screen point is the distance along the camera's forward axis in world units.
/// Position and rotation come from the transform; its scale is ignored.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the camera <see cref="FindMain"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float Deg2Rad = MathF.PI / 180f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees, for perspective cameras; kept within (0, 180).</summary>
    public float FieldOfView
    {
        get;
        set => field = Math.Clamp(value, 0.01f, 179f);
    } = 60f;

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance of the near clip plane along forward, world units; greater than zero.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane along forward, world units; greater than <see cref="NearClip"/>.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the renderer clears to before this camera draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The textures this camera is asked to render besides its image. It is kept as data: no effect of this game
    /// samples scene depth, so neither renderer produces the texture.
    /// </summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height of the engine's screen.</summary>
    public float Aspect => Engine.Screen.Height == 0 ? 1f : Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>
    /// World to camera space, for row vectors (<c>Vector3.Transform(p, ViewMatrix)</c>). Camera space is left-handed:
    /// x right, y up, z forward, so visible points have positive z.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space, for row vectors. After the divide by w, x and y run -1..1 from the screen's
    /// left/bottom to right/top and z runs -1 at the near plane to 1 at the far plane (the OpenGL depth range).
    /// Transpose it for a column-major API.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClip;
            var far = FarClip;
            if (Projection == CameraProjection.Orthographic)
            {
                var m = Matrix4x4.Identity;
                m.M11 = 1f / (OrthographicSize * Aspect);
                m.M22 = 1f / OrthographicSize;
                m.M33 = 2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                return m;
            }

            var f = 1f / MathF.Tan(FieldOfView * Deg2Rad / 2f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    /// <summary>World to clip space: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The first enabled camera tagged <see cref="MainCameraTag"/> in <paramref name="engine"/>'s loaded scenes, in
    /// the order cameras became enabled; null when there is none.
    /// </summary>
    public static Camera? FindMain(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Cameras.FindMain();
    }

    /// <summary>Every enabled camera of <paramref name="engine"/>, sorted by <see cref="Depth"/> (stable).</summary>
    public static IReadOnlyList<Camera> AllEnabled(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Cameras.AllEnabled();
    }

    /// <summary>
    /// Where <paramref name="world"/> lands on the screen: x, y in pixels from the bottom left, z its distance in
    /// front of the camera along forward (negative behind it, where x and y are mirrored and meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var (halfWidth, halfHeight) = HalfExtentsAt(p.Z);
        var ndcX = p.X / halfWidth;
        var ndcY = p.Y / halfHeight;
        return new Vector3((ndcX + 1f) * 0.5f * Engine.Screen.Width, (ndcY + 1f) * 0.5f * Engine.Screen.Height, p.Z);
    }

    /// <summary>
    /// The world point under screen pixel (<paramref name="screen"/>.X, .Y) at distance <paramref name="screen"/>.Z
    /// along the camera's forward. The inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(screen.Z);
        var ndcX = 2f * screen.X / Engine.Screen.Width - 1f;
        var ndcY = 2f * screen.Y / Engine.Screen.Height - 1f;
        var local = new Vector3(ndcX * halfWidth, ndcY * halfHeight, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// The ray from the near plane through screen pixel (<paramref name="screen"/>.X, .Y); z is ignored. For a
    /// perspective camera it points away from the camera's position; for an orthographic one it runs along forward.
    /// </summary>
    public CameraRay ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = NearClip });
        var direction = Projection == CameraProjection.Orthographic
            ? Transform.Forward
            : Vector3.Normalize(origin - Transform.Position);
        return new CameraRay(origin, direction);
    }

    protected override void OnEnabled() => Engine.Cameras.Add(this);

    protected override void OnDisabled() => Engine.Cameras.Remove(this);

    protected override void OnDestroyed() => Engine.Cameras.Remove(this);

    // Half the view's width and height at distance `depth` along forward.
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float depth)
    {
        var halfHeight = Projection == CameraProjection.Orthographic
            ? OrthographicSize
            : depth * MathF.Tan(FieldOfView * Deg2Rad / 2f);
        return (halfHeight * Aspect, halfHeight);
    }
}

/*
 * Builds one fixed scene in code, so that window and rendering tests have a picture whose content
 * they know. Create registers the Build method as the scene "Demo" and starts a harness on it,
 * either headless or composed with the window backends that Window supplies. Build then adds
 * camera, light, solid shapes, a translucent zone, a sprite, a post-process volume and a canvas
 * with text, which gives each kind of drawing something to do. The caller disposes the harness.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Platform.Desktop.Tests;

/// <summary>
/// A small stage built in code: a room, a rounded figure, a glowing goal zone and a pointer. Its layout puts
/// known colours in known parts of a 540 x 960 picture: the red ball left of centre, the blue pillar right, the
/// green zone in the middle.
/// </summary>
internal static class DemoStage
{
    /// <summary>
    /// Build uses these same fields, so a test that looks for a colour and the scene that shows it
    /// cannot drift apart.
    /// </summary>
    public static readonly Rendering.Color Ball = new(0.92f, 0.25f, 0.22f);
    public static readonly Rendering.Color Pillar = new(0.2f, 0.45f, 0.95f);
    public static readonly Rendering.Color Zone = new(0.25f, 1f, 0.45f, 0.45f);
    public static readonly Rendering.Color Banner = new(0.36f, 0.3f, 0.85f);

    /// <summary>The demo stage on <paramref name="window"/>'s backends (the window's fonts and pointer); headless when null.</summary>
    public static HeadlessHarness Create(float postWeight = 1f, DesktopBackends? window = null)
    {
        // The lambda carries postWeight into Build, which the scene source calls with the scene to
        // fill.
        var source = new CodeSceneSource().Add("Demo", scene => Build(scene, postWeight));
        return new HeadlessHarness(source, compose: window is null ? null : o => window.Compose(o)).Start("Demo");
    }

    /// <summary>Window backends with the shipped fonts.</summary>
    public static DesktopBackends Window() => new(FontTextMeasurer.Load(Content.ContentFolder.Find().FontsPath));

    /// <summary>
    /// The position is local: with a parent it is relative to that parent, without one it is the
    /// world position.
    /// </summary>
    public static SceneObject Object(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    private static void Build(Scene scene, float postWeight)
    {
        var cam = Object(scene, "Main Camera", new Vector3(0f, 3.2f, -9f));
        cam.Tag = Camera.MainCameraTag;
        // The camera stands 1.6 above its target and 9 in front of it, so it looks down by about
        // 10 degrees.
        cam.Transform.LookAt(new Vector3(0f, 1.6f, 0f), Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Rendering.Color(0.62f, 0.8f, 0.97f);

        var sun = Object(scene, "Sun", Vector3.Zero);
        sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        // The box is 0.2 high and centred at y = -0.1, so its top lies at y = 0. Ball, pillar and
        // crate are placed at half their height to rest on it.
        var floor = Object(scene, "Floor", new Vector3(0f, -0.1f, 2f)).AddComponent<ShapeRenderer>();
        floor.Shape = ShapeKind.Box;
        floor.Size = new Vector3(12f, 0.2f, 14f);
        floor.CornerRadius = 0.08f;
        floor.Color = new Rendering.Color(0.96f, 0.88f, 0.76f);
        floor.ReceiveShadows = true;
        floor.CastShadows = false;

        // Height 8.4 around y = 4 reaches from -0.2 to 8.2, so the wall starts below the floor's
        // surface and leaves no gap. Shape is not set here or on the crate, so both rely on the
        // renderer's default.
        var wall = Object(scene, "Back Wall", new Vector3(0f, 4f, 6f)).AddComponent<ShapeRenderer>();
        wall.Size = new Vector3(12f, 8.4f, 0.3f);
        wall.Color = new Rendering.Color(0.99f, 0.8f, 0.78f);
        wall.ReceiveShadows = true;
        wall.CastShadows = false;

        var ball = Object(scene, "Ball", new Vector3(-1.9f, 0.7f, 0f)).AddComponent<ShapeRenderer>();
        ball.Shape = ShapeKind.Sphere;
        ball.Radius = 0.7f;
        ball.Color = Ball;
        ball.Gloss = 0.5f;

        var pillar = Object(scene, "Pillar", new Vector3(1.9f, 1.1f, 0f)).AddComponent<ShapeRenderer>();
        pillar.Shape = ShapeKind.Capsule;
        pillar.Radius = 0.45f;
        pillar.Height = 2.2f;
        pillar.Color = Pillar;

        var crate = Object(scene, "Crate", new Vector3(0.2f, 0.45f, 2.5f)).AddComponent<ShapeRenderer>();
        crate.Size = new Vector3(0.9f, 0.9f, 0.9f);
        crate.CornerRadius = 0.15f;
        crate.Color = new Rendering.Color(1f, 0.78f, 0.3f);

        // The zone covers x from -0.7 to 0.7. The ball ends at -1.2 and the pillar begins at 1.45,
        // so the three keep apart; moving one closer would mix the colours that tests look for.
        var zone = Object(scene, "Success Area", new Vector3(0f, 1.4f, 0f));
        zone.Tag = "SuccessArea";
        var glow = zone.AddComponent<ZoneRenderer>();
        glow.Shape = ShapeKind.Sphere;
        glow.Radius = 0.7f;
        glow.Color = Zone;
        // With no pulse the zone's colour does not depend on the moment the picture is taken.
        glow.PulseRate = 0f;

        var hand = Object(scene, "Pointer", new Vector3(0.9f, 0.6f, -1.5f)).AddComponent<SpriteRenderer>();
        hand.Sprite = SpriteShape.Hand;
        hand.Size = new Vector2(0.8f, 0.8f);
        // The hand is drawn over the other objects, whatever their depth.
        hand.AlwaysOnTop = true;

        var volume = Object(scene, "Post", Vector3.Zero).AddComponent<PostProcessVolume>();
        // The weight comes from the caller, so a test can compare pictures with and without the
        // post effects.
        volume.Weight = postWeight;

        var canvas = scene.CreateObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        // The reference size equals the 540 x 960 picture, so the offsets and sizes below can be
        // read as its pixels.
        c.ReferenceWidth = 540f;
        c.ReferenceHeight = 960f;
        c.MatchWidthOrHeight = 0.5f;
        var panel = scene.CreateObject("Banner", canvas.Transform);
        // The anchor (0.5, 1) is the middle of the top edge and y grows upwards, so -90 moves the
        // banner down into the picture. The hint hangs on the bottom edge and moves up by 120.
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(420f, 110f));
        var image = panel.AddComponent<Image>();
        image.Color = Banner;
        image.CornerRadius = 28f;
        var title = scene.CreateObject("Title", panel.Transform);
        title.AddComponent<RectTransform>().Stretch();
        var label = title.AddComponent<Label>();
        // The tag makes the label go through rich text and not just plain characters.
        label.Text = "STAGE <b>1</b>";
        label.FontSize = 56f;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Rendering.Color.White;
        var hint = scene.CreateObject("Hint", canvas.Transform);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(500f, 60f));
        var hintLabel = hint.AddComponent<Label>();
        // Japanese and Latin in one line need both font faces.
        hintLabel.Text = "ポーズをきめよう！ Drag a hand";
        hintLabel.FontSize = 30f;
        hintLabel.Alignment = TextAlignment.MiddleCenter;
        hintLabel.Color = new Rendering.Color(0.25f, 0.22f, 0.35f);
    }
}

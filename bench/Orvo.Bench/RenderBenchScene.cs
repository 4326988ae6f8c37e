/*
 * Builds a fixed scene in code and returns it in a harness that has already been started. Create
 * loads the fonts and registers Build as the scene's builder; Build then lays out the room,
 * figure, zones, effects and UI through small helpers that all create their objects with Place.
 * Positions are written out as constants, so every run starts from the same layout. The only
 * behaviour defined here is the component that restarts the confetti.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Bench;

/// <summary>
/// A stage-sized scene for the window benchmark: a room, a rounded figure of 15 primitives posed on the floor, two
/// glowing goal zones, a pointer hand, a looping confetti burst, a post-processing volume and a UI banner with a
/// label, as a played stage shows them.
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it. The name given to Start must
    /// match the one the scene is added under.
    /// </summary>
    public static HeadlessHarness Create()
    {
        // Real font metrics for the harness's text measurer, so the labels are laid out with the
        // fonts from the content folder.
        var fonts = Orvo.Platform.UI.FontTextMeasurer.Load(Orvo.Platform.Content.ContentFolder.Find().FontsPath);
        return new HeadlessHarness(new CodeSceneSource().Add("Bench", Build), screenWidth: 432, screenHeight: 768, compose: o => o with { TextMeasurer = fonts }).Start("Bench");
    }

    private static void Build(Scene scene)
    {
        var cam = Place(scene, "Main Camera", new Vector3(0f, 2.6f, -7.5f));
        cam.Tag = Camera.MainCameraTag;
        // Needs the position Place has already set, because the direction is worked out from it:
        // from 2.6 high down to 1.3 over a distance of 7.5, a tilt of about 10 degrees.
        cam.Transform.LookAt(new Vector3(0f, 1.3f, 0f), Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.62f, 0.8f, 0.97f);
        Place(scene, "Sun", Vector3.Zero).Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        scene.FindObject("Sun")!.AddComponent<Light>();

        // Centred half its thickness below zero, so the walking surface is at y = 0; the step and
        // the left foot are placed to rest on that height.
        Shape(scene, "Floor", new Vector3(0f, -0.1f, 2f), ShapeKind.Box, new Color(0.96f, 0.88f, 0.76f), size: new Vector3(12f, 0.2f, 14f), receive: true);
        Shape(scene, "Wall", new Vector3(0f, 4f, 5f), ShapeKind.Box, new Color(0.78f, 0.86f, 0.99f), size: new Vector3(12f, 8.4f, 0.3f), receive: true);
        Shape(scene, "Step", new Vector3(1.8f, 0.3f, 1.5f), ShapeKind.Box, new Color(1f, 0.78f, 0.35f), size: new Vector3(1.2f, 0.6f, 1.2f), corner: 0.15f);

        var skin = new Color(1f, 0.84f, 0.7f);
        var shirt = new Color(0.98f, 0.42f, 0.38f);
        var pants = new Color(0.3f, 0.4f, 0.75f);
        Shape(scene, "Head", new Vector3(0f, 2.25f, 0f), ShapeKind.Sphere, skin, radius: 0.28f);
        Shape(scene, "Neck", new Vector3(0f, 1.95f, 0f), ShapeKind.Cylinder, skin, radius: 0.08f, height: 0.2f);
        Shape(scene, "Chest", new Vector3(0f, 1.6f, 0f), ShapeKind.Capsule, shirt, radius: 0.27f, height: 0.75f);
        // The roll of 90 degrees lays the upright capsule on its side, so the hips run from left
        // to right.
        Shape(scene, "Hips", new Vector3(0f, 1.15f, 0f), ShapeKind.Capsule, pants, radius: 0.24f, height: 0.5f, roll: 90f);
        // Each lower limb starts at the exact point where its upper limb ends, for example (-0.75,
        // 1.45, 0) for the left elbow. Move a joint in both calls or the limb comes apart.
        Limb(scene, "Upper Arm L", new Vector3(-0.42f, 1.75f, 0f), new Vector3(-0.75f, 1.45f, 0f), 0.09f, shirt);
        Limb(scene, "Lower Arm L", new Vector3(-0.75f, 1.45f, 0f), new Vector3(-0.9f, 1.95f, -0.1f), 0.08f, skin);
        Limb(scene, "Upper Arm R", new Vector3(0.42f, 1.75f, 0f), new Vector3(0.8f, 1.6f, 0f), 0.09f, shirt);
        Limb(scene, "Lower Arm R", new Vector3(0.8f, 1.6f, 0f), new Vector3(1.15f, 1.35f, 0f), 0.08f, skin);
        Limb(scene, "Upper Leg L", new Vector3(-0.16f, 1.05f, 0f), new Vector3(-0.3f, 0.55f, 0f), 0.12f, pants);
        Limb(scene, "Lower Leg L", new Vector3(-0.3f, 0.55f, 0f), new Vector3(-0.32f, 0.1f, 0f), 0.1f, pants);
        Limb(scene, "Upper Leg R", new Vector3(0.16f, 1.05f, 0f), new Vector3(0.4f, 0.65f, 0.1f), 0.12f, pants);
        Limb(scene, "Lower Leg R", new Vector3(0.4f, 0.65f, 0.1f), new Vector3(0.45f, 0.15f, 0.1f), 0.1f, pants);
        Shape(scene, "Foot L", new Vector3(-0.32f, 0.06f, -0.06f), ShapeKind.Box, new Color(0.25f, 0.25f, 0.3f), size: new Vector3(0.2f, 0.12f, 0.32f), corner: 0.05f);
        Shape(scene, "Foot R", new Vector3(0.45f, 0.1f, 0.04f), ShapeKind.Box, new Color(0.25f, 0.25f, 0.3f), size: new Vector3(0.2f, 0.12f, 0.32f), corner: 0.05f);

        Zone(scene, new Vector3(-1.1f, 2.3f, -0.1f));
        Zone(scene, new Vector3(1.2f, 0.9f, 0.5f));

        var hand = Place(scene, "Pointer", new Vector3(-0.6f, 1.5f, -1.2f)).AddComponent<SpriteRenderer>();
        hand.Sprite = SpriteShape.Hand;
        hand.Size = new Vector2(0.7f, 0.7f);
        // Keeps the hand visible even where scene geometry would cover it.
        hand.AlwaysOnTop = true;

        var confetti = Place(scene, "Confetti", new Vector3(0f, 3.2f, 0f)).AddComponent<ParticleSystem>();
        confetti.BurstCount = 150;
        confetti.Lifetime = 2.5f;
        confetti.Speed = 3.5f;
        confetti.Gravity = new Vector3(0f, -2f, 0f);
        confetti.PlayOnStart = true;
        // Must sit on the same object as the particle system, since it finds the system with
        // GetComponent on itself.
        confetti.Owner.AddComponent<ConfettiLoop>();

        Place(scene, "Post", Vector3.Zero).AddComponent<PostProcessVolume>();

        var canvas = scene.CreateObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        // The reference size has the same 9:16 shape as the 432 by 768 screen, so width and height
        // both give a scale of 0.8 and the match weight makes no difference. With another screen
        // shape it would.
        c.ReferenceWidth = 540f;
        c.ReferenceHeight = 960f;
        c.MatchWidthOrHeight = 0.5f;
        var banner = scene.CreateObject("Banner", canvas.Transform);
        banner.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(420f, 110f));
        var image = banner.AddComponent<Image>();
        image.Color = new Color(0.36f, 0.3f, 0.85f);
        image.CornerRadius = 28f;
        var title = scene.CreateObject("Title", banner.Transform);
        // Fills the banner, so the centred text follows the banner's size and position.
        title.AddComponent<RectTransform>().Stretch();
        var label = title.AddComponent<Label>();
        label.Text = "STAGE <b>12</b>";
        label.FontSize = 56f;
        label.Alignment = TextAlignment.MiddleCenter;
        var hint = scene.CreateObject("Hint", canvas.Transform);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(500f, 60f));
        var hintLabel = hint.AddComponent<Label>();
        // Japanese text, so this label also needs glyphs beyond the Latin ones in the title.
        hintLabel.Text = "ポーズをきめよう！";
        hintLabel.FontSize = 34f;
        hintLabel.Alignment = TextAlignment.MiddleCenter;
        hintLabel.Color = new Color(0.25f, 0.22f, 0.35f);
    }

    private static SceneObject Place(Scene scene, string name, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// Sets every dimension whatever the kind, so a call names only those its kind needs and leaves
    /// the rest at their defaults.
    /// </summary>
    private static void Shape(Scene scene, string name, Vector3 position, ShapeKind kind, Color color, Vector3? size = null, float radius = 0.5f, float height = 1f, float corner = 0f, bool receive = false, float roll = 0f)
    {
        var shape = Place(scene, name, position).AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Color = color;
        // Vector3.One is not a compile-time constant and cannot be a parameter default, so null
        // stands for it.
        shape.Size = size ?? Vector3.One;
        shape.Radius = radius;
        shape.Height = height;
        shape.CornerRadius = corner;
        shape.ReceiveShadows = receive;
        // A shape either receives shadows or casts them: the floor and wall only receive, the
        // other shapes made here only cast.
        shape.CastShadows = !receive;
        shape.Transform.LocalEulerAngles = new Vector3(0f, 0f, roll);
    }

    // A limb as a capsule from joint to joint, built at its real length so the caps stay round.
    private static void Limb(Scene scene, string name, Vector3 from, Vector3 to, float radius, Color color)
    {
        var direction = to - from;
        var length = direction.Length();
        // Placed at the midpoint, because the capsule extends equally both ways from its centre.
        // The shadow settings are left at the component's own defaults, unlike in Shape.
        var shape = Place(scene, name, (from + to) * 0.5f).AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Capsule;
        shape.Radius = radius;
        // The height includes both caps, so a radius is added at each end and the cap centres fall
        // on the joints. The left upper arm is 0.446 long with radius 0.09, which gives 0.626.
        shape.Height = length + radius * 2f;
        shape.Color = color;
        // The axis that swings the capsule's upright direction onto the limb. It vanishes when the
        // limb is vertical; no rotation is needed then, as a capsule looks the same either way up.
        var axis = Vector3.Cross(Vector3.UnitY, direction / length);
        if (axis.LengthSquared() > 1e-8f)
        {
            // Rounding can push the dot product just past 1 or -1, where Acos returns NaN, hence
            // the clamp. For the left upper arm the dot is about -0.67, a turn of about 132
            // degrees.
            shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction / length), -1f, 1f)));
        }
    }

    private static void Zone(Scene scene, Vector3 position)
    {
        var zone = Place(scene, "Success Area", position);
        zone.Tag = "SuccessArea";
        var glow = zone.AddComponent<ZoneRenderer>();
        glow.Radius = 0.32f;
        // The alpha of 0.4 makes the zone translucent.
        glow.Color = new Color(0.25f, 1f, 0.5f, 0.4f);
    }

    /// <summary>Fires a new burst whenever the last one has died, so the particle load stays steady.</summary>
    private sealed class ConfettiLoop : Component
    {
        protected override void OnUpdate()
        {
            // The pattern also fails when there is no particle system, so the component then does
            // nothing. While particles are still alive it waits, so bursts do not pile up.
            if (GetComponent<ParticleSystem>() is { IsAlive: false } burst)
            {
                burst.Play();
            }
        }
    }
}

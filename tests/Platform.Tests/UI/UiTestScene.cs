using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

/// <summary>A scene with one pixel-sized canvas; elements are placed by their bottom-left corner in pixels.</summary>
internal static class UiTestScene
{
    public static HeadlessHarness Start(Action<Scene, Transform> build, int width = 540, int height = 960, ITextMeasurer? fonts = null)
    {
        var harness = new HeadlessHarness(
            new CodeSceneSource().Add("UI", scene =>
            {
                var root = scene.CreateObject("Canvas");
                root.AddComponent<Canvas>();
                build(scene, root.Transform);
            }),
            screenWidth: width,
            screenHeight: height,
            compose: o => fonts is null ? o : o with { TextMeasurer = fonts });
        harness.Start("UI");
        harness.Step();
        return harness;
    }

    /// <summary>
    /// Nested elements are placed relative to their parent's corner, not the screen's. Pass image:
    /// false for text, so that the Label is the object's graphic.
    /// </summary>
    public static SceneObject Element(this Scene scene, string name, Transform parent, float x, float y, float width, float height, bool image = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), pivot: Vector2.Zero);
        if (image)
        {
            obj.AddComponent<Image>();
        }

        return obj;
    }

    public static Button ButtonAt(this Scene scene, string name, Transform parent, float x, float y, float width, float height) =>
        scene.Element(name, parent, x, y, width, height).AddComponent<Button>();

    public static void Click(this HeadlessHarness harness, Vector2 at)
    {
        harness.Press(at);
        harness.Release();
    }
}

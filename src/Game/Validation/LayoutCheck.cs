using System.Globalization;
using System.Numerics;
using Orvo.MissJadge;
using Orvo.Platform.Content;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Orvo.Stage;

namespace Orvo.Validation;

/// <summary>
/// What the player reads never hides what the player plays: on every supported window the stage banner, the hints,
/// the play-time bar and the result words keep off every goal, hazard and clear zone the stage can show, as the
/// stage camera sees them at load and the screens lay them out at rest.
/// </summary>
public sealed class LayoutCheck : IContentCheck
{
    /// <summary>Phone windows from 9:16 to 9:21 and a desktop landscape one; the game shows the 9:16 play area each fits.</summary>
    public static readonly (int Width, int Height, string Name)[] Windows =
    [
        (540, 960, "9:16"), (1080, 2340, "9:19.5"), (1080, 2520, "9:21"), (1280, 720, "landscape"),
    ];

    /// <summary>The words on the screens, by object name, with the screen that shows them.</summary>
    public static readonly (string Element, string Screen)[] Texts =
    [
        ("TitleBanner", "title"), ("HintPlate", "title"), ("PlayTimeBar", "play"), ("PlayHintPlate", "play"),
        ("ClearPlate", "result"), ("MissPlate", "result"),
    ];

    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        foreach (var scene in StageList.StageScenes(content))
        {
            CheckScene(scene, problems);
        }
    }

    private static void CheckScene(InspectedScene scene, IList<ContentProblem> problems)
    {
        var camera = scene.Components<Camera>().FirstOrDefault(c => c.Owner.Tag == Camera.MainCameraTag && InspectedScene.ActiveAtLoad(c.Owner));
        var texts = Texts.Select(t => (t.Element, t.Screen, Rect: scene.FindByName(t.Element)?.GetComponent<RectTransform>())).Where(t => t.Rect is not null).ToList();
        if (camera is null || texts.Count == 0)
        {
            return;
        }

        var goals = Goals(scene).ToList();
        var (width, height) = (scene.Screen.Width, scene.Screen.Height);
        var reported = new HashSet<(string, SceneObject)>();
        try
        {
            foreach (var group in Windows.GroupBy(w => PlayArea.Fit(w.Width, w.Height)))
            {
                var (w, h) = group.Key;
                scene.Screen.SetResolution(w, h, fullScreen: false);
                var windows = string.Join(", ", group.Select(x => x.Name));
                var circles = goals.Select(g => (g.Owner, g.Kind, Circle: Project(camera, g.Centre, g.Extent))).ToList();
                foreach (var (element, screen, rect) in texts)
                {
                    if (rect!.RestingRectOn(w, h) is not { } area)
                    {
                        continue;
                    }

                    foreach (var (goal, kind, (centre, radius)) in circles)
                    {
                        var gap = Vector2.Distance(Vector2.Clamp(centre, area.Min, area.Max), centre);
                        if (gap < radius && reported.Add((element, goal)))
                        {
                            problems.Add(new ContentProblem(scene.File, scene.PathOf(goal), $"\"{element}\" on the {screen} screen covers {kind} \"{goal.Name}\" in the {w}x{h} play area ({windows}): the {kind} is drawn {F(radius)} px around ({F(centre.X)}, {F(centre.Y)}) and the plate spans ({F(area.X)}, {F(area.Y)}) to ({F(area.XMax)}, {F(area.YMax)})"));
                        }
                    }
                }
            }
        }
        finally
        {
            scene.Screen.SetResolution(width, height, fullScreen: false);
        }
    }

    /// <summary>Every volume the player aims at or must avoid that a stage variant shows, as a centre and the radius of a circle around it.</summary>
    private static IEnumerable<(SceneObject Owner, string Kind, Vector3 Centre, float Extent)> Goals(InspectedScene scene)
    {
        var variants = scene.Components<StageManager>().SelectMany(m => m.stages).OfType<SceneObject>().ToHashSet();
        var switchers = scene.Components<DebugStageSwitcher>().ToList();
        variants.UnionWith(switchers.Select(s => s.Normal).OfType<SceneObject>());
        var debug = switchers.Select(s => s.Debug).OfType<SceneObject>().ToHashSet();
        foreach (var obj in scene.Objects.Where(o => Shown(o, variants, debug)))
        {
            var kind = obj.GetComponent<ClearZone>() is not null ? "clear zone"
                : obj.GetComponent<MissJadgeArea>() is not null ? "miss area"
                : obj.Tag == "SuccessArea" ? "success area"
                : null;
            if (kind is null)
            {
                continue;
            }

            var scale = obj.Transform.LossyScale;
            if (obj.GetComponent<SphereCollider>() is { } sphere)
            {
                yield return (obj, kind, obj.Transform.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
            }
            else if (obj.GetComponent<BoxCollider>() is { } box)
            {
                yield return (obj, kind, obj.Transform.TransformPoint(box.Center), MathF.Max(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) / 2f);
            }
            else
            {
                yield return (obj, kind, obj.Transform.Position, 0.1f);
            }
        }
    }

    /// <summary>True when play can show <paramref name="obj"/>: everything above it is active at load or is a stage variant, and none is a debug goal.</summary>
    private static bool Shown(SceneObject obj, HashSet<SceneObject> variants, HashSet<SceneObject> debug)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (debug.Contains(t.Owner) || (!t.Owner.ActiveSelf && !variants.Contains(t.Owner)))
            {
                return false;
            }
        }

        return true;
    }

    private static (Vector2 Centre, float Radius) Project(Camera camera, Vector3 centre, float extent)
    {
        var c = camera.WorldToScreenPoint(centre);
        var edge = camera.WorldToScreenPoint(centre + (camera.Transform.Right * extent));
        var at = new Vector2(c.X, c.Y);
        return (at, Vector2.Distance(at, new Vector2(edge.X, edge.Y)));
    }

    private static string F(float value) => value.ToString("0", CultureInfo.InvariantCulture);
}

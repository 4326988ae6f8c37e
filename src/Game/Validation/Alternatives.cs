using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Stage;

namespace Orvo.Validation;

/// <summary>
/// Objects of a stage that are never active together: the variants a <c>StageManager</c> chooses between, and the
/// normal and debug goals of a <c>DebugStageSwitcher</c>. An object's choices are the alternatives its ancestors
/// (or itself) stand for, keyed by the component that chooses.
/// </summary>
internal static class Alternatives
{
    public const string DebugChoice = "debug";
    private const string NormalChoice = "normal";

    public static Dictionary<Component, string> Of(InspectedScene scene, SceneObject obj)
    {
        var choices = new Dictionary<Component, string>();
        foreach (var manager in scene.Components<StageManager>())
        {
            foreach (var variant in manager.stages.OfType<SceneObject>().Where(v => IsSelfOrUnder(obj, v)))
            {
                choices[manager] = scene.PathOf(variant);
            }
        }

        foreach (var switcher in scene.Components<DebugStageSwitcher>())
        {
            foreach (var (choice, target) in new[] { (NormalChoice, switcher.Normal), (DebugChoice, switcher.Debug) })
            {
                if (target is not null && IsSelfOrUnder(obj, target))
                {
                    choices[switcher] = choice;
                }
            }
        }

        return choices;
    }

    public static bool Exclusive(Dictionary<Component, string> a, Dictionary<Component, string> b) =>
        a.Any(choice => b.TryGetValue(choice.Key, out var other) && other != choice.Value);

    /// <summary>The combinations a player can meet: one choice per chooser, never the debug goals.</summary>
    public static IEnumerable<Dictionary<Component, string>> Worlds(IEnumerable<Dictionary<Component, string>> choices)
    {
        var byChooser = choices.SelectMany(c => c)
            .Where(c => c.Value != DebugChoice)
            .GroupBy(c => c.Key)
            .ToDictionary(g => g.Key, g => g.Select(c => c.Value).Distinct().ToList());
        IEnumerable<Dictionary<Component, string>> worlds = [new Dictionary<Component, string>()];
        foreach (var (chooser, values) in byChooser)
        {
            worlds = worlds.SelectMany(w => values.Select(v => new Dictionary<Component, string>(w) { [chooser] = v })).ToList();
        }

        return worlds;
    }

    /// <summary>True when an object with <paramref name="choices"/> is present in <paramref name="world"/>.</summary>
    public static bool Compatible(Dictionary<Component, string> choices, Dictionary<Component, string> world) =>
        choices.All(c => c.Value != DebugChoice && (!world.TryGetValue(c.Key, out var chosen) || chosen == c.Value));

    private static bool IsSelfOrUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == root)
            {
                return true;
            }
        }

        return false;
    }
}

using System.Text.Json;

namespace Orvo.Validation;

/// <summary>
/// Objects of a stage that are never active together: the variants a <c>StageManager</c> chooses between, and the
/// normal and debug goals of a <c>DebugStageSwitcher</c>. An object's choices are the alternatives its ancestors
/// (or itself) stand for, keyed by the component that chooses.
/// </summary>
internal static class Alternatives
{
    public const string DebugChoice = "debug";

    public static Dictionary<string, string> Of(StageGraph graph, StageObject obj)
    {
        var choices = new Dictionary<string, string>();
        foreach (var (owner, manager) in graph.ComponentsOfType("StageManager"))
        {
            if (manager.TryGet("stages", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var variant in list.EnumerateArray())
                {
                    if (graph.Resolve(manager, variant) is { } target && IsSelfOrUnder(obj, target))
                    {
                        choices[manager.Path] = target.Path;
                    }
                }
            }
        }

        foreach (var (_, switcher) in graph.ComponentsOfType("DebugStageSwitcher"))
        {
            foreach (var field in new[] { "normal", DebugChoice })
            {
                if (switcher.TryGet(field, out var reference) && graph.Resolve(switcher, reference) is { } target && IsSelfOrUnder(obj, target))
                {
                    choices[switcher.Path] = field;
                }
            }
        }

        return choices;
    }

    public static bool Exclusive(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Any(choice => b.TryGetValue(choice.Key, out var other) && other != choice.Value);

    /// <summary>The combinations a player can meet: one choice per chooser, never the debug goals.</summary>
    public static IEnumerable<Dictionary<string, string>> Worlds(IEnumerable<Dictionary<string, string>> choices)
    {
        var byChooser = choices.SelectMany(c => c)
            .Where(c => c.Value != DebugChoice)
            .GroupBy(c => c.Key)
            .ToDictionary(g => g.Key, g => g.Select(c => c.Value).Distinct().ToList());
        IEnumerable<Dictionary<string, string>> worlds = [new Dictionary<string, string>()];
        foreach (var (chooser, values) in byChooser)
        {
            worlds = worlds.SelectMany(w => values.Select(v => new Dictionary<string, string>(w) { [chooser] = v })).ToList();
        }

        return worlds;
    }

    /// <summary>True when an object with <paramref name="choices"/> is present in <paramref name="world"/>.</summary>
    public static bool Compatible(Dictionary<string, string> choices, Dictionary<string, string> world) =>
        choices.All(c => c.Value != DebugChoice && (!world.TryGetValue(c.Key, out var chosen) || chosen == c.Value));

    private static bool IsSelfOrUnder(StageObject obj, StageObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}

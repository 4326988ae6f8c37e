using Orvo.Platform.Diagnostics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Events;

/// <summary>
/// An ordered list of configured method calls, as content sets them on buttons, toggles, notifiers and animation
/// frame events. One failing action is logged and does not stop the ones after it.
/// </summary>
public sealed class ConfiguredActionList
{
    public List<ConfiguredAction> Actions = [];

    public int Count => Actions.Count;

    /// <summary>One line per action that cannot be resolved, each starting with its position (<c>Actions[1]: ...</c>); empty when all can.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        for (var i = 0; i < Actions.Count; i++)
        {
            if (Actions[i] is null)
            {
                problems.Add($"Actions[{i}]: empty entry");
            }
            else if (Actions[i].Bind() is { } problem)
            {
                problems.Add($"Actions[{i}]: {problem}");
            }
        }

        return problems;
    }

    /// <summary>Invokes every action in order; problems and exceptions go to <paramref name="log"/> naming <paramref name="context"/>.</summary>
    public void Invoke(Log log, string context)
    {
        // Index loop: an action may add to or clear this list while it runs.
        for (var i = 0; i < Actions.Count; i++)
        {
            var action = Actions[i];
            if (action is null)
            {
                continue;
            }

            if (action.Bind() is { } problem)
            {
                log.Error($"{context}: Actions[{i}]: {problem}");
                continue;
            }

            try
            {
                action.Invoke();
            }
            catch (Exception e)
            {
                log.Exception(e, $"{context}: Actions[{i}] {action}");
            }
        }
    }

    /// <summary>Invokes the actions with the log of <paramref name="owner"/>'s engine, naming the owner in messages.</summary>
    public void Invoke(Component owner) => Invoke(owner.Engine.Log, $"{owner.GetType().Name} on '{owner.Owner.Name}'");
}

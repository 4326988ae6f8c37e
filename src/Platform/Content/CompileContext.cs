using System.Reflection;

namespace Orvo.Platform.Content;

/// <summary>What compiling one file needs: the content set, where problems go, and the objects references may name.</summary>
internal sealed class CompileContext(ContentSet content, string file, List<ContentProblem> problems)
{
    public ContentSet Content { get; } = content;

    public string File { get; } = file;

    public List<ContentProblem> Problems { get; } = problems;

    /// <summary>Objects of the file by id, with the types of their components; null where objects cannot be referenced (assets).</summary>
    public Dictionary<string, ObjectInfo>? Objects { get; set; }

    public int ProblemCount => Problems.Count;

    public void Report(string path, string message) => Problems.Add(new ContentProblem(File, path, message));
}

/// <summary>An object of the file being compiled, as references see it.</summary>
internal sealed record ObjectInfo(int Index, List<Type> ComponentTypes);

/// <summary>The objects built so far from one file, by their index in it; references resolve against it.</summary>
internal sealed class BuildContext(Scenes.SceneObject[] objects)
{
    public static readonly BuildContext Empty = new([]);

    public Scenes.SceneObject[] Objects { get; } = objects;
}

/// <summary>Makes a configured value for one build.</summary>
internal delegate object? ValueFactory(BuildContext context);

/// <summary>A field and the value a build puts into it, with where in which file the value was written.</summary>
internal readonly record struct FieldAssignment(ConfiguredMember Field, ValueFactory Value, string File, string JsonPath)
{
    public void Apply(object target, BuildContext context)
    {
        try
        {
            Field.SetValue(target, Value(context));
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException refused)
        {
            // The component's own setter refused the value (a negative size, say): that is bad content.
            throw new ContentException(File, JsonPath, FirstLine(refused.Message), refused);
        }
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}

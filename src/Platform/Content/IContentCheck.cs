namespace Orvo.Platform.Content;

/// <summary>
/// A game-specific rule the validator runs after its own checks, over the objects the loader builds (a scene that
/// does not load is null, and the loader's problem already says why); it adds a row per problem it finds.
/// </summary>
public interface IContentCheck
{
    void Check(ContentInspector content, IList<ContentProblem> problems);
}

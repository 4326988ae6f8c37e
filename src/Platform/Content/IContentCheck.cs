namespace Orvo.Platform.Content;

/// <summary>A game-specific rule the validator runs after its own checks; it adds a row per problem it finds.</summary>
public interface IContentCheck
{
    void Check(ContentSet content, IList<ContentProblem> problems);
}

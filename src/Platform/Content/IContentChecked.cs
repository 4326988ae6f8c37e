namespace Orvo.Platform.Content;

/// <summary>
/// A component whose configuration can only be checked once its scene is built (a timeline naming bound objects,
/// an action naming a method). The loader calls it right after building and refuses the scene on any problem.
/// </summary>
public interface IContentChecked
{
    /// <summary>Adds one short line per problem, naming the reference that does not resolve.</summary>
    void CheckContent(List<string> problems);
}

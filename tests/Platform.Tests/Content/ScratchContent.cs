using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

/// <summary>A scratch copy of the content fixture with extra files, opened as a content set and deleted on dispose.</summary>
internal sealed class ScratchContent : IDisposable
{
    private readonly string _root;

    public ScratchContent(params (string Path, string Text)[] files)
    {
        _root = ContentFixture.Scratch(files);
        Set = ContentFixture.Open(_root);
    }

    public ContentSet Set { get; }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

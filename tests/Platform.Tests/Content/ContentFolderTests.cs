/*
 * Checks how a content folder is located on disk and which names count as content names, using the
 * shipped fixture and a scratch copy of it.
 */
using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

public sealed class ContentFolderTests
{
    [Fact]
    public void FindsTheNearestContentFolderAboveTheStartOrTakesTheOverride()
    {
        // The search begins inside the scenes subfolder, so getting the fixture root back proves
        // that it walks upwards.
        var found = ContentFolder.Find(start: Path.Combine(ContentFixture.FixtureRoot, "scenes"));
        Assert.Equal(Path.GetFullPath(ContentFixture.FixtureRoot), found.Root);
        Assert.Equal(["Stage"], found.Names(ContentFolder.ScenesFolder));

        var scratch = ContentFixture.Scratch();
        Assert.Equal(Path.GetFullPath(scratch), ContentFolder.Find(scratch).Root);
        // Scratch copies lie below the temp folder, so a search going upwards from it must not
        // meet them.
        Assert.Throws<DirectoryNotFoundException>(() => ContentFolder.Find(start: Path.GetTempPath()));
    }

    [Theory]
    [InlineData("../Stage")]
    [InlineData("sub/Stage")]
    [InlineData("")]
    public void NamesThatLeaveTheFolderAreNotContentNames(string name)
    {
        var content = ContentFixture.Open();
        Assert.False(content.Scenes.Contains(name));
        Assert.Throws<ContentException>(() => content.Assets.Load<TestSettings>(name));
    }
}

namespace Orvo.Platform.Storage;

/// <summary>What the file system says of one path: its kind, owner and permission bits.</summary>
public readonly record struct UnixFileStatus(UnixFileKind Kind, uint OwnerId, UnixFileMode Mode)
{
    /// <summary>True when users other than the owner may create, remove or rename entries (group or other write).</summary>
    public bool OthersCanWrite => (Mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0;
}

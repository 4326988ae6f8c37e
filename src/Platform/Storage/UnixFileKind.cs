namespace Orvo.Platform.Storage;

/// <summary>The kind of a file system entry, as its mode bits give it.</summary>
public enum UnixFileKind
{
    Other,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    Socket,
    CharacterDevice,
    BlockDevice,
}

namespace Orvo.Platform.UI;

/// <summary>A <c>&lt;link="id"&gt;</c> span of a label: its identifier and where it lies in the plain text.</summary>
public readonly record struct TextLink(string Id, int Start, int Length);

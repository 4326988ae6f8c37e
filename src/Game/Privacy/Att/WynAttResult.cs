namespace Wyn.Att;

/// <summary>The outcome of a tracking request: the explanation dialog's answer and the system request's.</summary>
public readonly record struct WynAttResult(bool IsAuthorizedDialog, bool IsAuthorizedAtt);

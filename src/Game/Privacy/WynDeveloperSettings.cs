namespace Wyn;

/// <summary>One developer account's values: its legal name, consent service host and the web host of its legal pages.</summary>
/// <param name="Name">The legal name shown in the consent texts.</param>
/// <param name="ConsentHost">Scheme and host of the consent service ("https://host"), or empty when the account has none.</param>
/// <param name="WebHost">Scheme and host of the terms and privacy pages.</param>
public sealed record WynDeveloperSettings(string Name, string ConsentHost, string WebHost);

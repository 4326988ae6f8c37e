namespace KestLib.Manager;

/// <summary>The maker's-library copy of the global <c>FacebookSDKManager</c>, alike in every call; either may be placed in a scene.</summary>
public sealed class FacebookSDKManager : SocialSdkStartup;

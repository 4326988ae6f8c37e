/// <summary>The social SDK start-up component (see <see cref="SocialSdkStartup"/>).</summary>
public sealed class FacebookSDKManager : SocialSdkStartup;

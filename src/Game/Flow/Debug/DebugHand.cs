using InGame.DebugMode;
using Orvo.Platform.Scenes;

/// <summary>The debug hand: removed at start unless the show-hand flag is on.</summary>
public sealed class DebugHand : Component
{
    protected override void OnStart()
    {
        if (!DebugData.ShowHand)
        {
            Owner.Destroy();
        }
    }
}

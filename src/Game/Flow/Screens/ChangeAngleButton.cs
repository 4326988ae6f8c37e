/// <summary>A button with no action in this game.</summary>
public sealed class ChangeAngleButton : ButtonOrigin;

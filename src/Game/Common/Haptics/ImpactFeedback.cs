/*
 * Numbers the impact styles that TapticManager casts to int for the engine.
 */
namespace KestLib.Manager;

public enum ImpactFeedback
{
    Light = 0,
    Midium = 1,
    Heavy = 2,
}

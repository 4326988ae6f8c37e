namespace Orvo.Platform.Timeline;

/// <summary>
/// The parameters an animator parameter track sets. The character animator implements it; a component that
/// does not, but has public SetFloat/SetBool/SetInteger/SetTrigger methods of these shapes, is called through them.
/// </summary>
public interface IAnimatorParameters
{
    void SetFloat(string name, float value);

    void SetBool(string name, bool value);

    void SetInteger(string name, int value);

    void SetTrigger(string name);
}

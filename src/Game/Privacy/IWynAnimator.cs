namespace Wyn;

/// <summary>A dialog's animation controller as the kit sees it: show and hide are started by trigger name.</summary>
public interface IWynAnimator
{
    void SetTrigger(string name);
}

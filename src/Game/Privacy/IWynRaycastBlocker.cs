namespace Wyn;

/// <summary>A canvas group as the error dialog sees it: whether it blocks pointer hits.</summary>
public interface IWynRaycastBlocker
{
    bool BlocksRaycasts { get; set; }
}

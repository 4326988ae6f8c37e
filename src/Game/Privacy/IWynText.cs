namespace Wyn;

/// <summary>A rich-text label as the kit's dialogs see it.</summary>
public interface IWynText
{
    string Text { get; set; }
}

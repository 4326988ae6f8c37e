namespace Orvo.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a base colour, an optional texture looked up by name in the content, and whether it is
/// translucent (drawn after opaque geometry, blended by the colour's alpha). One material is shared by every renderer
/// that holds it, so a change shows on all of them.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, Color color, string? textureName = null, bool isTranslucent = false)
    {
        Name = name;
        Color = color;
        TextureName = textureName;
        IsTranslucent = isTranslucent;
    }

    public string Name { get; set; } = "";

    /// <summary>Base colour, multiplied with the texture when there is one.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The content name of the texture, or null for a plain colour.</summary>
    public string? TextureName { get; set; }

    /// <summary>True for see-through surfaces such as volumes and glass.</summary>
    public bool IsTranslucent { get; set; }

    public override string ToString() => Name;
}

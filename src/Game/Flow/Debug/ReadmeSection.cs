/// <summary>One section of a <see cref="Readme"/> note.</summary>
public sealed class ReadmeSection
{
    public string heading = "";

    public string text = "";

    public string linkText = "";

    public string url = "";
}

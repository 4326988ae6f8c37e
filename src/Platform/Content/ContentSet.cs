namespace Orvo.Platform.Content;

/// <summary>
/// Everything read from one content folder: scenes, templates, assets and config, sharing one type registry and
/// one cache of parsed files. The host builds one and hands <see cref="Scenes"/> and <see cref="Assets"/> to the engine.
/// </summary>
public sealed class ContentSet
{
    public ContentSet(ContentFolder folder, TypeRegistry types)
    {
        Folder = folder;
        Types = types;
        Files = new ContentFiles(folder);
        Templates = new TemplateLibrary(this);
        Assets = new ContentAssetLibrary(this);
        Scenes = new ContentSceneSource(this);
        Config = new ContentConfig(Files);
    }

    public ContentFolder Folder { get; }

    public TypeRegistry Types { get; }

    public ContentFiles Files { get; }

    public TemplateLibrary Templates { get; }

    public ContentAssetLibrary Assets { get; }

    public ContentSceneSource Scenes { get; }

    public ContentConfig Config { get; }

    /// <summary>Forgets every parsed and compiled file, so the next load reads the folder again. Assets already handed out stay as they are.</summary>
    public void Reload()
    {
        Files.Clear();
        Scenes.Clear();
        Templates.Clear();
        Assets.Clear();
    }
}

namespace Orvo.Platform.Content;

/// <summary>Data assets by name.</summary>
public interface IAssetLibrary
{
    bool Contains(string name);

    /// <summary>The asset named <paramref name="name"/>; throws a <see cref="ContentException"/> when there is none or it is not a <typeparamref name="T"/>.</summary>
    T Load<T>(string name)
        where T : DataAsset;
}

/*
 * Keeps assets in a dictionary keyed by exact, case-sensitive name, which Add fills and Load reads
 * back with a type check.
 */
namespace Orvo.Platform.Content;

/// <summary>Assets held in memory, added by code or by the content loader.</summary>
public sealed class AssetLibrary : IAssetLibrary
{
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);

    public IEnumerable<DataAsset> All => _assets.Values;

    public AssetLibrary Add(string name, DataAsset asset)
    {
        // Overwrites the asset's own name, so one instance added under two names stays under both
        // keys but carries the later name.
        asset.Name = name;
        // The indexer replaces an earlier asset of the same name instead of throwing.
        _assets[name] = asset;
        return this;
    }

    public bool Contains(string name) => _assets.ContainsKey(name);

    public T Load<T>(string name)
        where T : DataAsset
    {
        if (!_assets.TryGetValue(name, out var asset))
        {
            throw new ContentException("assets", name, "no asset by this name");
        }

        // An asset of a type derived from T also passes.
        return asset as T ?? throw new ContentException("assets", name, $"expected a {typeof(T).Name}, found a {asset.GetType().Name}");
    }
}

namespace Quorvel.Glimmoth.Configs;

/// <summary>The configuration assets loaded from content, by name ("WeaponConfig/SplatPistol"), with the file each came from.</summary>
public sealed class ConfigSet
{
    private readonly Dictionary<string, ConfigAsset> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<ConfigAsset, string> _files = new(ReferenceEqualityComparer.Instance);

    public IEnumerable<ConfigAsset> All => _byName.Values;

    internal void Add(string name, string file, ConfigAsset asset)
    {
        asset.AssetName = name;
        _byName[name] = asset;
        _files[asset] = file;
    }

    /// <summary>The asset of that name; the class's folder may be left out ("SplatPistol" for a WeaponConfig).</summary>
    public T? Get<T>(string name) where T : ConfigAsset => Find(typeof(T), name) as T;

    public T Require<T>(string name) where T : ConfigAsset =>
        Get<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}' in the configuration.");

    /// <summary>Every asset of class T, by name.</summary>
    public IEnumerable<T> OfType<T>() where T : ConfigAsset =>
        _byName.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).OfType<T>();

    internal ConfigAsset? Find(Type type, string name)
    {
        if (_byName.TryGetValue(name, out var a) && type.IsInstanceOfType(a)) return a;
        if (_byName.TryGetValue(type.Name + "/" + name, out a) && type.IsInstanceOfType(a)) return a;
        return null;
    }

    /// <summary>The content file an asset was loaded from (relative to the configuration folder).</summary>
    public string FileOf(ConfigAsset asset) => _files.TryGetValue(asset, out var f) ? f : asset.AssetName + ".json";
}

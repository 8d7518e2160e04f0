using System.Numerics;

namespace Quillby.Platform.Scene;

/// <summary>
/// Templates and assets by resource path ("Prefabs/RingRed", "Plane Textures/t3"). A template is a
/// builder that makes a fresh copy each time it is spawned; an asset is made once and shared.
/// </summary>
public sealed class Resources
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    internal Resources(World world) { _world = world; }

    public void RegisterTemplate(string path, Func<World, GameObject> build) => _templates[path] = build;

    public void RegisterAsset(string path, Func<object> make)
    {
        _assetFactories[path] = make;
        _assets.Remove(path);
    }

    public bool Exists(string path) => _templates.ContainsKey(path) || _assetFactories.ContainsKey(path);

    /// <summary>The shared asset at that path, or null (with a log line) when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_assets.TryGetValue(path, out var asset))
        {
            if (!_assetFactories.TryGetValue(path, out var make))
            {
                Log.Warning($"Resource \"{path}\" not found.");
                return null;
            }
            asset = make();
            _assets[path] = asset;
        }
        if (asset is T t) return t;
        Log.Warning($"Resource \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Spawns a copy of the template at a pose in the active scene; null when there is no such template.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            Log.Warning($"Template \"{path}\" not found.");
            return null;
        }
        var go = build(_world);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}

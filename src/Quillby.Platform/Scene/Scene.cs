namespace Quillby.Platform.Scene;

/// <summary>A loaded set of root objects, built by code under a scene name.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public List<GameObject> Roots { get; } = new();

    internal void AddRoot(GameObject go)
    {
        go.Scene = this;
        Roots.Add(go);
    }

    public override string ToString() => Name;
}

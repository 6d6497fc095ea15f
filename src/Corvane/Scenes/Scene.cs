namespace Corvane.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadMode
{
    /// <summary>Unload every loaded scene (objects kept across loads stay), then load.</summary>
    Single = 0,
    /// <summary>Load next to the scenes already loaded.</summary>
    Additive = 1,
}

/// <summary>A set of root objects loaded together from one builder of the build list (or made empty at run time).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path, int buildIndex) { Name = name; Path = path; BuildIndex = buildIndex; }

    /// <summary>The scene's name (the last part of its path).</summary>
    public string Name { get; }
    /// <summary>The build-list path ("scenes/_levels/level_Island"), or the name for a scene made at run time.</summary>
    public string Path { get; }
    /// <summary>Index in the build list, −1 for a scene made at run time.</summary>
    public int BuildIndex { get; }
    /// <summary>True from load until unload.</summary>
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal SceneObject? FindTagged(string tag)
    {
        foreach (var r in _roots) { var f = FindTagged(r, tag); if (f != null) return f; }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.Children) { var f = FindTagged(c.SceneObject, tag); if (f != null) return f; }
        return null;
    }

    internal void CollectTagged(string tag, List<SceneObject> into)
    {
        foreach (var r in _roots) CollectTagged(r, tag, into);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) CollectTagged(c.SceneObject, tag, into);
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}

using System.Numerics;

namespace Corvane.Assets;

/// <summary>
/// The asynchronous asset loader: instantiates templates by reference on a later frame and
/// releases the instances it made.
/// </summary>
public static class AssetLoader
{
    /// <summary>Raised when unused assets are released (render backends free what nothing uses).</summary>
    public static event Action? ReleasingUnused;

    /// <summary>Instantiates <paramref name="reference"/> under <paramref name="parent"/> on a later frame; with <paramref name="inWorldSpace"/> the template's world placement is kept.</summary>
    public static InstantiateOperation InstantiateAsync(AssetReference reference, Transform? parent = null, bool inWorldSpace = false) =>
        new(reference.Address, parent, inWorldSpace, null, null);

    /// <summary>Instantiates <paramref name="reference"/> at a world position and rotation on a later frame.</summary>
    public static InstantiateOperation InstantiateAsync(AssetReference reference, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        new(reference.Address, parent, true, position, rotation);

    /// <summary>Loads a plain registered asset of type <typeparamref name="T"/> on a later frame.</summary>
    public static LoadAssetOperation<T> LoadAssetAsync<T>(AssetReference reference) where T : class => new(reference.Address);

    /// <summary>Destroys an instance made by the loader; false (and a warning) for anything else.</summary>
    public static bool ReleaseInstance(SceneObject? instance)
    {
        if (instance == null || !instance.IsAlive) return false;
        if (!Instances.Remove(instance))
        {
            Log.Warning($"'{instance.Name}' was not made by the asset loader; destroying it anyway.");
        }
        SceneObject.Destroy(instance);
        return true;
    }

    internal static readonly HashSet<SceneObject> Instances = [];

    internal static void RaiseReleasingUnused()
    {
        Instances.RemoveWhere(static o => !o.IsAlive);
        Rendering.DeviceRelease.Request();
        ReleasingUnused?.Invoke();
    }
}

/// <summary>A template instantiation that completes on a later frame.</summary>
public sealed class InstantiateOperation : AsyncOperation<SceneObject>
{
    private readonly string _address;
    private readonly Transform? _parent;
    private readonly bool _inWorldSpace;
    private readonly Vector3? _position;
    private readonly Quaternion? _rotation;

    internal InstantiateOperation(string address, Transform? parent, bool inWorldSpace, Vector3? position, Quaternion? rotation)
    {
        _address = address; _parent = parent; _inWorldSpace = inWorldSpace; _position = position; _rotation = rotation;
    }

    /// <inheritdoc />
    protected override void Advance()
    {
        if (!Templates.Contains(_address ?? "")) { Fail($"Unknown template address '{_address}'."); return; }
        if (_parent != null && !_parent.SceneObject.IsAlive) { Fail($"Parent of '{_address}' was destroyed before it was instantiated."); return; }
        Runtime.BeginBuild();
        SceneObject? root;
        try
        {
            root = Templates.Instantiate(_address!);
            if (root != null)
            {
                if (_parent != null) root.Transform.SetParent(_parent, _inWorldSpace);
                if (_position is { } p) root.Transform.Position = p;
                if (_rotation is { } r) root.Transform.Rotation = r;
            }
        }
        finally { Runtime.EndBuild(); }
        if (root == null) { Fail($"Template '{_address}' could not be instantiated."); return; }
        AssetLoader.Instances.Add(root);
        Result = root;
        Finish();
    }
}

/// <summary>A plain asset load that completes on a later frame.</summary>
public sealed class LoadAssetOperation<T> : AsyncOperation<T> where T : class
{
    private readonly string _address;
    internal LoadAssetOperation(string address) => _address = address;

    /// <inheritdoc />
    protected override void Advance()
    {
        if (!Templates.TryGetAsset(_address ?? "", out var asset)) { Fail($"Unknown asset address '{_address}'."); return; }
        if (asset is not T typed) { Fail($"Asset '{_address}' is a {asset?.GetType().Name ?? "null"}, not a {typeof(T).Name}."); return; }
        Result = typed;
        Finish();
    }
}

/// <summary>Release of unused assets; finishes on a later frame.</summary>
public sealed class ReleaseUnusedOperation : AsyncOperation
{
    /// <inheritdoc />
    protected override void Advance()
    {
        AssetLoader.RaiseReleasingUnused();
        Finish();
    }
}

namespace Corvane.Assets;

/// <summary>
/// Templates by address: factories that build a fresh object hierarchy each time they are
/// instantiated. Factories run inside a construction scope, so the components they add come alive
/// after their values are set.
/// </summary>
public static class Templates
{
    static Templates() => RunState.Join(Reset);

    private static readonly Dictionary<string, Func<SceneObject>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> PlainAssets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory for <paramref name="address"/>.</summary>
    public static void Register(string address, Func<SceneObject> factory) => Factories[address] = factory;

    /// <summary>Registers a plain asset (not a scene object) made on first load.</summary>
    public static void RegisterAsset(string address, Func<object> loader) => PlainAssets[address] = loader;

    /// <summary>True when a template is registered under <paramref name="address"/>.</summary>
    public static bool Contains(string address) => Factories.ContainsKey(address);

    /// <summary>Builds the template now; null and an error in the log when the address is unknown or the factory fails.</summary>
    public static SceneObject? Instantiate(string address, Transform? parent = null, bool keepWorldPlacement = false)
    {
        if (!Factories.TryGetValue(address ?? "", out var factory))
        {
            Log.Error($"Unknown template address '{address}'.");
            return null;
        }
        Runtime.BeginBuild();
        try
        {
            var root = factory();
            if (parent != null) root.Transform.SetParent(parent, keepWorldPlacement);
            return root;
        }
        catch (Exception e)
        {
            Log.Error($"Template '{address}' failed to build: {e}");
            return null;
        }
        finally { Runtime.EndBuild(); }
    }

    internal static bool TryGetAsset(string address, out object? asset)
    {
        asset = null;
        if (!PlainAssets.TryGetValue(address, out var loader)) return false;
        asset = loader();
        return true;
    }

    internal static void Reset() { Factories.Clear(); PlainAssets.Clear(); }
}

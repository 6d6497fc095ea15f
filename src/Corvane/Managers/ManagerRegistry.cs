namespace Corvane.Managers;

/// <summary>
/// The manager framework. The game registers each manager type with its default template; the host
/// calls <see cref="CreateAll"/> before the first scene loads, which builds one instance of each,
/// keeps it across loads and refuses to destroy it.
/// </summary>
public static class ManagerRegistry
{
    static ManagerRegistry() => RunState.Join(Reset);

    private static readonly List<(Type Type, string Template)> Registered = [];
    private static readonly Dictionary<Type, Manager> Instances = [];
    private static readonly HashSet<SceneObject> Holders = [];

    /// <summary>Registers <typeparamref name="T"/> to be made from the template at <paramref name="templateAddress"/>.</summary>
    public static void Register<T>(string templateAddress) where T : Manager
    {
        if (Registered.Exists(r => r.Type == typeof(T))) return;
        Registered.Add((typeof(T), templateAddress));
    }

    /// <summary>Makes every registered manager that does not exist yet, in registration order.</summary>
    public static void CreateAll()
    {
        foreach (var (type, template) in Registered)
        {
            if (Instances.ContainsKey(type)) continue;
            var obj = Assets.Templates.Instantiate(template);
            if (obj == null) { Log.Error($"Manager {type.Name} could not be made: template '{template}' is missing."); continue; }
            Component? found = null;
            foreach (var c in obj.Components) if (type.IsInstanceOfType(c)) { found = c; break; }
            if (found is not Manager m)
            {
                Log.Error($"Template '{template}' has no {type.Name}; the manager was not made.");
                Runtime.DestroyTree(obj);
                continue;
            }
            Scenes.SceneManager.KeepAcrossLoads(obj);
            Holders.Add(obj);
            Instances[type] = m;
        }
    }

    /// <summary>The instance of <typeparamref name="T"/>, or null before <see cref="CreateAll"/>.</summary>
    public static T? Get<T>() where T : Manager => Instances.TryGetValue(typeof(T), out var m) ? (T)m : null;

    internal static bool IsManagerObject(SceneObject o) => Holders.Contains(o);

    internal static void Reset()
    {
        Registered.Clear();
        Instances.Clear();
        Holders.Clear();
    }
}

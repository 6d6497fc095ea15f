/*
 * Turns JSON text into an asset whose maps, actions and bindings are ready to be enabled. FromJson
 * parses the text and hands each map to ReadMap and each scheme to ReadScheme. ReadMap creates the
 * actions first, then the binding array, and then BuildRuntime links the two by grouping parsed
 * bindings into the sources that the actions evaluate. Structural mistakes throw and abandon the
 * asset, while an unusable binding is reported through Complain and gets no runtime object.
 * Runtime objects refer to bindings by position in the map's array, so that array must keep its
 * order.
 */
using System.Text.Json;

namespace Corvane.Input;

public sealed partial class InputActionAsset
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads an asset from its JSON text: "name", "maps" (each with "name", "id", "actions", "bindings")
    /// and "controlSchemes". Text that does not parse, or a map or action without a name, throws
    /// <see cref="FormatException"/>; a binding with an unknown control path, processor, interaction or
    /// composite is logged once and left out.
    /// </summary>
    public static InputActionAsset FromJson(string json)
    {
        JsonDocument doc;
        // Only the parse is inside the try, so a JsonException becomes a FormatException while
        // errors from the reading below pass through unchanged.
        try { doc = JsonDocument.Parse(json, ReadOptions); }
        catch (JsonException e) { throw new FormatException($"The input action text does not parse: {e.Message}", e); }
        // Elements are views into the document and die with it; what the asset keeps are strings,
        // flags and objects built from them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The input action text is not a JSON object.");
            var asset = new InputActionAsset(Str(root, "name"));
            foreach (var m in Array(root, "maps")) asset.ReadMap(m);
            foreach (var s in Array(root, "controlSchemes")) asset.ReadScheme(s);
            return asset;
        }
    }

    private void ReadMap(JsonElement el)
    {
        string name = Required(el, "name", "an input map");
        var map = new InputActionMap(this, name, Str(el, "id"));
        foreach (var a in Array(el, "actions"))
        {
            string an = Required(a, "name", $"an action of the input map '{name}'");
            string typeText = Str(a, "type");
            // Case is ignored, so "Button" and "button" are equal. A missing type reads as "" and
            // throws like an unknown one.
            var type = typeText.ToLowerInvariant() switch
            {
                "value" => InputActionType.Value,
                "button" => InputActionType.Button,
                _ => throw new FormatException($"The input action '{name}/{an}' has the unknown type '{typeText}'."),
            };
            var action = new InputAction(map, an, Str(a, "id"), type, Str(a, "expectedControlType"),
                Str(a, "processors"), Str(a, "interactions"), Bool(a, "initialStateCheck"));
            // A null result means the text was unusable; the action then stays, with no
            // processors. System.Array is spelled out because the Array method below hides the
            // type name.
            action.ActionProcessors = InputProcessor.CreateAll(action.Processors, out var err) ?? Complain(
                $"The input action '{action.FullName}' has processors '{action.Processors}' that cannot be used ({err}); they are left out.", System.Array.Empty<InputProcessor>());
            // Actions must be in the map before BuildRuntime runs, since it looks them up there by
            // name or id.
            map.AddAction(action);
        }
        var bindings = new List<InputBinding>();
        foreach (var b in Array(el, "bindings"))
        {
            // Every binding is kept here, even one that later gets no runtime object, so positions
            // stay equal to those in the text.
            bindings.Add(new InputBinding
            {
                Name = Str(b, "name"), Id = Str(b, "id"), Path = Str(b, "path"), Interactions = Str(b, "interactions"),
                Processors = Str(b, "processors"), Groups = Str(b, "groups"), Action = Str(b, "action"),
                IsComposite = Bool(b, "isComposite"), IsPartOfComposite = Bool(b, "isPartOfComposite"),
            });
        }
        // BuildRuntime reads this array, so it is set first. Appending the same bindings in map
        // order keeps the asset-wide list in step with the index that FindBinding counts.
        map.BindingArray = [.. bindings];
        _bindings.AddRange(bindings);
        BuildRuntime(map);
        _maps.Add(map);
    }

    private void ReadScheme(JsonElement el)
    {
        string name = Required(el, "name", "a control scheme");
        var devices = new List<InputControlScheme.DeviceRequirement>();
        foreach (var d in Array(el, "devices"))
            devices.Add(new InputControlScheme.DeviceRequirement(Str(d, "devicePath"), Bool(d, "isOptional"), Bool(d, "isOR")));
        _schemes.Add(new InputControlScheme(name, Str(el, "bindingGroup"), [.. devices]));
    }

    // Groups each action's bindings into sources: its plain bindings together, and one source for
    // every binding with its own interaction.
    private static void BuildRuntime(InputActionMap map)
    {
        var all = map.BindingArray;
        // Holds the one source per action that its bindings without their own interaction share.
        var defaults = new Dictionary<InputAction, ActionSource>();
        var perAction = new Dictionary<InputAction, List<InputBinding>>();
        int i = 0;
        while (i < all.Length)
        {
            var b = all[i];
            // With a composite at 4 and its parts at 5 and 6, head is 4, parts becomes 5 and 6,
            // and i ends at 7 for the next binding.
            int head = i++;
            if (b.IsPartOfComposite)
            {
                Complain($"The input binding '{b.Path}' of '{map.Name}/{b.Action}' is a composite part without a composite before it; it is left out.", 0);
                continue;
            }
            var action = map.FindAction(b.Action ?? "");
            // Parts are consumed before the action is checked; otherwise a composite with an
            // unknown action would leave its parts behind to be reported again as strays.
            var parts = new List<int>();
            while (b.IsComposite && i < all.Length && all[i].IsPartOfComposite) parts.Add(i++);
            if (action == null)
            {
                Complain($"The input binding '{b.Path}' in the map '{map.Name}' names the action '{b.Action}', which the map does not have; it is left out.", 0);
                continue;
            }
            // Filled before the runtime object is built, so the action's public Bindings also
            // lists bindings that turn out unusable.
            if (!perAction.TryGetValue(action, out var own)) perAction[action] = own = [];
            own.Add(b);
            foreach (var p in parts) own.Add(all[p]);
            var runtime = b.IsComposite ? BuildComposite(map, action, head, parts) : BuildSingle(action, head, b);
            if (runtime == null) continue;
            if (!InputInteraction.TryCreate(b.Interactions, out var interaction, out var err))
            {
                Complain($"The input binding '{b.Path}' of '{action.FullName}' has interactions '{b.Interactions}' that cannot be used ({err}); it is left out.", 0);
                continue;
            }
            ActionSource source;
            // For bindings A, B and C where only B has an interaction, the action gets two sources
            // in this order: one with A and C, one with B. The order matters because Evaluate
            // walks the sources in turn and the first to start owns the action.
            if (interaction != null) action.AddSource(source = new ActionSource(action, interaction));
            else if (!defaults.TryGetValue(action, out source!))
            {
                // The action's own interactions are parsed only when its shared source is first
                // needed. A failure is reported, but the source is still created.
                if (!InputInteraction.TryCreate(action.Interactions, out var shared, out err))
                    Complain($"The input action '{action.FullName}' has interactions '{action.Interactions}' that cannot be used ({err}); they are left out.", 0);
                action.AddSource(source = new ActionSource(action, shared));
                defaults[action] = source;
            }
            source.Bindings.Add(runtime);
        }
        // Actions that no binding names keep their empty default list.
        foreach (var (action, list) in perAction) action.Bindings = [.. list];
    }

    private static BindingRuntime? BuildSingle(InputAction action, int index, in InputBinding b)
    {
        // Resolving with no device list only tests that the path names a control. The result is
        // dropped, and the controls are looked up again when the map is enabled.
        if (!ControlPath.TryParse(b.Path, out var path) || InputSystem.ResolveControls(path, null).Length == 0)
            return Complain<BindingRuntime?>($"The input binding '{b.Path}' of '{action.FullName}' names no known control; it is left out.", null);
        var procs = InputProcessor.CreateAll(b.Processors, out var err);
        if (procs == null)
            return Complain<BindingRuntime?>($"The input binding '{b.Path}' of '{action.FullName}' has processors '{b.Processors}' that cannot be used ({err}); it is left out.", null);
        return new BindingRuntime(index, CompositeKind.None, path, procs, []);
    }

    private static BindingRuntime? BuildComposite(InputActionMap map, InputAction action, int head, List<int> partIndices)
    {
        var b = map.BindingArray[head];
        var kind = (b.Path ?? "").ToLowerInvariant() switch
        {
            "1daxis" => CompositeKind.Axis1D,
            "2dvector" => CompositeKind.Vector2D,
            _ => CompositeKind.None,
        };
        if (kind == CompositeKind.None)
            return Complain<BindingRuntime?>($"The composite '{b.Path}' of '{action.FullName}' is unknown; it is left out.", null);
        var procs = InputProcessor.CreateAll(b.Processors, out var err);
        if (procs == null)
            return Complain<BindingRuntime?>($"The composite '{b.Name}' of '{action.FullName}' has processors '{b.Processors}' that cannot be used ({err}); it is left out.", null);
        string[] roles = kind == CompositeKind.Axis1D ? ["negative", "positive"] : ["up", "down", "left", "right"];
        var parts = new List<PartRuntime>();
        foreach (int pi in partIndices)
        {
            var p = map.BindingArray[pi];
            // Returns the lower-case spelling from roles, not the one in the text, because
            // BindingRuntime.Read compares roles exactly. Kept as written, "Up" would miss its
            // case there and count as right.
            string role = System.Array.Find(roles, r => string.Equals(r, p.Name, StringComparison.OrdinalIgnoreCase)) ?? "";
            if (role.Length == 0)
            { Complain($"The part '{p.Name}' of the composite '{b.Name}' of '{action.FullName}' is not one of {string.Join(", ", roles)}; it is left out.", 0); continue; }
            if (!ControlPath.TryParse(p.Path, out var path) || InputSystem.ResolveControls(path, null).Length == 0)
            { Complain($"The input binding '{p.Path}' of '{action.FullName}' names no known control; it is left out.", 0); continue; }
            var pprocs = InputProcessor.CreateAll(p.Processors, out err);
            if (pprocs == null)
            { Complain($"The input binding '{p.Path}' of '{action.FullName}' has processors '{p.Processors}' that cannot be used ({err}); it is left out.", 0); continue; }
            // The part keeps its own array position, so a binding mask is matched against the part
            // and not the composite head.
            parts.Add(new PartRuntime(pi, role, path, pprocs));
        }
        // A composite survives with some of its parts rejected, but not with none left; each
        // rejected part has been reported by now.
        if (parts.Count == 0) return null;
        // The path stays default because a composite reads controls only through its parts.
        return new BindingRuntime(head, kind, default, procs, [.. parts]);
    }

    /// <summary>
    /// Passing the fallback through lets a caller report and return it in one expression; callers
    /// that need no value pass 0.
    /// </summary>
    private static T Complain<T>(string message, T result)
    {
        InputSystem.ErrorOnce(message);
        return result;
    }

    /// <summary>
    /// A missing key, a null and a value that is not a string all read as "", so callers cannot
    /// tell them apart.
    /// </summary>
    private static string Str(JsonElement el, string key) =>
        el.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// An empty string counts as missing.
    /// </summary>
    private static string Required(JsonElement el, string key, string what)
    {
        string s = Str(el, key);
        if (s.Length == 0) throw new FormatException($"The input action text has {what} without a \"{key}\".");
        return s;
    }

    /// <summary>
    /// Only the JSON literal true counts; the string "true" or the number 1 reads as false.
    /// </summary>
    private static bool Bool(JsonElement el, string key) =>
        el.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// A missing key or a value that is not an array gives an empty sequence, so the caller's loop
    /// is skipped. The elements must be used before the document is disposed.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement el, string key) =>
        el.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];
}

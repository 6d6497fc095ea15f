using System.Globalization;
using System.Text;
using Corvane.Input;

namespace Corvane.Tests.Input;

/// <summary>Small action texts for the tests, and a recorder of reported phases.</summary>
internal static class InputFixtures
{
    /// <summary>One map "M" with the given actions (name, type, processors, initial check) and bindings (action, name, path, groups, kind, interactions, processors).</summary>
    public static string Asset(
        (string Name, string Type, string Processors, bool Check)[] actions,
        (string Action, string Name, string Path, string Groups, string Kind, string Interactions, string Processors)[] bindings,
        string schemes = "[]")
    {
        var sb = new StringBuilder("{\"name\":\"Test\",\"maps\":[{\"name\":\"M\",\"id\":\"00000000-0000-0000-0000-000000000001\",\"actions\":[");
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"{a.Name}\",\"type\":\"{a.Type}\",\"id\":\"10000000-0000-0000-0000-{i:D12}\",\"expectedControlType\":\"\",\"processors\":\"{a.Processors}\",\"interactions\":\"\",\"initialStateCheck\":{(a.Check ? "true" : "false")}}}");
        }
        sb.Append("],\"bindings\":[");
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"{b.Name}\",\"id\":\"20000000-0000-0000-0000-{i:D12}\",\"path\":\"{b.Path}\",\"interactions\":\"{b.Interactions}\",\"processors\":\"{b.Processors}\",\"groups\":\"{b.Groups}\",\"action\":\"{b.Action}\",\"isComposite\":{(b.Kind == "composite" ? "true" : "false")},\"isPartOfComposite\":{(b.Kind == "part" ? "true" : "false")}}}");
        }
        sb.Append("]}],\"controlSchemes\":").Append(schemes).Append('}');
        return sb.ToString();
    }

    /// <summary>A plain binding.</summary>
    public static (string, string, string, string, string, string, string) Single(string action, string path, string groups = "", string interactions = "", string processors = "") =>
        (action, "", path, groups, "single", interactions, processors);

    /// <summary>A composite head.</summary>
    public static (string, string, string, string, string, string, string) Composite(string action, string kind) =>
        (action, kind, kind, "", "composite", "", "");

    /// <summary>A composite part.</summary>
    public static (string, string, string, string, string, string, string) Part(string action, string role, string path, string groups = "") =>
        (action, role, path, groups, "part", "", "");

    /// <summary>Reads an asset with one action and its bindings, and enables its map.</summary>
    public static InputAction Enabled(string type, string processors, bool check, params (string, string, string, string, string, string, string)[] bindings)
    {
        var asset = InputActionAsset.FromJson(Asset([("A", type, processors, check)], bindings));
        asset.Maps[0].Enable();
        return asset.Maps[0].Actions[0];
    }
}

/// <summary>Writes every phase an action reports as "Phase value" (value with two decimals; vectors as x;y).</summary>
internal sealed class PhaseLog
{
    public readonly List<string> Lines = [];

    public PhaseLog(InputAction action, bool vector = false)
    {
        void Add(InputCallbackContext c) => Lines.Add(vector
            ? string.Create(CultureInfo.InvariantCulture, $"{c.Phase} {c.ReadVector2().X:0.##};{c.ReadVector2().Y:0.##}")
            : string.Create(CultureInfo.InvariantCulture, $"{c.Phase} {c.ReadFloat():0.##}"));
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
    }

    /// <summary>The lines so far, then forgets them.</summary>
    public string[] Take()
    {
        var all = Lines.ToArray();
        Lines.Clear();
        return all;
    }
}

namespace Corvane.Input;

/// <summary>
/// One binding of an action asset as its text writes it: a control path (or a composite's name),
/// groups separated by ';', and the processors and interactions that shape it. Also used as a mask:
/// a mask's unset (null) fields match anything.
/// </summary>
public readonly record struct InputBinding
{
    /// <summary>The binding's name (a composite's name, or a part's role: "negative", "up" …).</summary>
    public string? Name { get; init; }
    /// <summary>The binding's id (a GUID in the text).</summary>
    public string? Id { get; init; }
    /// <summary>The control path ("&lt;Keyboard&gt;/w"), or the composite's kind ("1DAxis") on a composite head.</summary>
    public string? Path { get; init; }
    /// <summary>Interactions, such as "MultiTap(tapCount=3)".</summary>
    public string? Interactions { get; init; }
    /// <summary>Processors, such as "Clamp(min=-1,max=1)".</summary>
    public string? Processors { get; init; }
    /// <summary>Binding groups separated by ';' ("Keyboard", ";Gamepad").</summary>
    public string? Groups { get; init; }
    /// <summary>Name of the action the binding feeds.</summary>
    public string? Action { get; init; }
    /// <summary>True for the head of a composite binding.</summary>
    public bool IsComposite { get; init; }
    /// <summary>True for a part of a composite (it follows its head).</summary>
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that matches bindings in <paramref name="group"/>.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>Whether <paramref name="binding"/> matches this mask: every set field is equal (ignoring case), and the groups share one.</summary>
    public bool Matches(in InputBinding binding)
    {
        if (Name != null && !Same(Name, binding.Name)) return false;
        if (Id != null && !Same(Id, binding.Id)) return false;
        if (Path != null && !Same(Path, binding.Path)) return false;
        if (Action != null && !Same(Action, binding.Action)) return false;
        if (Groups != null && !SharesGroup(Groups, binding.Groups)) return false;
        return true;
    }

    private static bool Same(string a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool SharesGroup(string mask, string? groups)
    {
        if (string.IsNullOrEmpty(groups)) return false;
        foreach (var m in mask.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            foreach (var g in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (Same(m, g)) return true;
        return false;
    }
}

using System.Numerics;

namespace Corvane.Input;

/// <summary>The kinds of composite binding.</summary>
internal enum CompositeKind { None, Axis1D, Vector2D }

/// <summary>A control path split into its layout and the path below the device.</summary>
internal readonly record struct ControlPath(string Layout, string Control)
{
    /// <summary>Reads "&lt;Layout&gt;/control/path"; false when it is not of that form.</summary>
    public static bool TryParse(string? text, out ControlPath path)
    {
        path = default;
        if (string.IsNullOrEmpty(text) || text[0] != '<') return false;
        int close = text.IndexOf('>');
        if (close < 2 || close + 2 >= text.Length || text[close + 1] != '/') return false;
        path = new ControlPath(text[1..close], text[(close + 2)..]);
        return true;
    }
}

/// <summary>One part of a composite binding: its role and the controls it reads.</summary>
internal sealed class PartRuntime(int index, string role, ControlPath path, InputProcessor[] processors)
{
    public readonly int Index = index;
    public readonly string Role = role;
    public readonly ControlPath Path = path;
    public readonly InputProcessor[] Processors = processors;
    public InputControl[] Controls = [];
    public bool Active;
}

/// <summary>
/// A plain or composite binding as the running action uses it: parsed once with its asset, resolved
/// to controls (under the asset's binding mask and device list) whenever its map is enabled.
/// </summary>
internal sealed class BindingRuntime(int index, CompositeKind composite, ControlPath path, InputProcessor[] processors, PartRuntime[] parts)
{
    public readonly int Index = index;
    public readonly CompositeKind Composite = composite;
    public readonly ControlPath Path = path;
    public readonly InputProcessor[] Processors = processors;
    public readonly PartRuntime[] Parts = parts;
    public InputControl[] Controls = [];
    public bool Active;

    /// <summary>Finds this binding's controls; inactive when the mask excludes it (a composite stays when one part remains).</summary>
    public void Resolve(InputBinding[] mapBindings, InputBinding? mask, IReadOnlyList<InputDevice>? devices)
    {
        if (Composite == CompositeKind.None)
        {
            Active = mask is not { } m || m.Matches(mapBindings[Index]);
            Controls = Active ? InputSystem.ResolveControls(Path, devices) : [];
            return;
        }
        Active = false;
        foreach (var p in Parts)
        {
            p.Active = mask is not { } m || m.Matches(mapBindings[p.Index]);
            p.Controls = p.Active ? InputSystem.ResolveControls(p.Path, devices) : [];
            Active |= p.Active;
        }
    }

    /// <summary>Adds every control this binding reads to <paramref name="into"/>.</summary>
    public void CollectControls(List<InputControl> into)
    {
        if (!Active) return;
        foreach (var c in Controls) into.Add(c);
        foreach (var p in Parts) if (p.Active) foreach (var c in p.Controls) into.Add(c);
    }

    /// <summary>The binding's value now, after its processors; <paramref name="control"/> is the control that gave it.</summary>
    public Vector2 Read(out InputControl? control)
    {
        control = null;
        Vector2 v;
        switch (Composite)
        {
            case CompositeKind.None:
                return Strongest(Controls, Processors, out control);
            case CompositeKind.Axis1D:
            {
                float neg = 0f, pos = 0f, strongest = 0f;
                foreach (var p in Parts)
                {
                    if (!p.Active) continue;
                    float m = Strongest(p.Controls, p.Processors, out var c).Length();
                    if (m > strongest) { strongest = m; control = c; }
                    if (p.Role == "negative") neg = MathF.Max(neg, m);
                    else pos = MathF.Max(pos, m);
                }
                v = new Vector2(Math.Clamp(pos - neg, -1f, 1f), 0f);
                break;
            }
            default:
            {
                float up = 0f, down = 0f, left = 0f, right = 0f, strongest = 0f;
                foreach (var p in Parts)
                {
                    if (!p.Active) continue;
                    float m = Strongest(p.Controls, p.Processors, out var c).Length();
                    if (m > strongest) { strongest = m; control = c; }
                    switch (p.Role)
                    {
                        case "up": up = MathF.Max(up, m); break;
                        case "down": down = MathF.Max(down, m); break;
                        case "left": left = MathF.Max(left, m); break;
                        default: right = MathF.Max(right, m); break;
                    }
                }
                v = new Vector2(right - left, up - down);
                // Diagonals are as long as straight moves.
                float len = v.Length();
                if (len > 1f) v /= len;
                break;
            }
        }
        return Apply(Processors, v);
    }

    private static Vector2 Strongest(InputControl[] controls, InputProcessor[] processors, out InputControl? control)
    {
        control = null;
        Vector2 best = Vector2.Zero;
        float bestMag = 0f;
        for (int i = 0; i < controls.Length; i++)
        {
            var v = Apply(processors, controls[i].ReadVector2());
            float m = v.LengthSquared();
            if (m > bestMag) { bestMag = m; best = v; control = controls[i]; }
        }
        return best;
    }

    public static Vector2 Apply(InputProcessor[] processors, Vector2 v)
    {
        for (int i = 0; i < processors.Length; i++) v = processors[i].Process(v);
        return v;
    }
}

using System.Numerics;

namespace Corvane.Input;

/// <summary>Shapes a binding's or an action's value; each component of a two-component value is shaped alike.</summary>
internal abstract class InputProcessor
{
    public abstract float Process(float v);

    public Vector2 Process(Vector2 v) => new(Process(v.X), Process(v.Y));

    /// <summary>Builds the processors of <paramref name="text"/>; null with <paramref name="error"/> set when one is unknown or malformed.</summary>
    public static InputProcessor[]? CreateAll(string? text, out string error)
    {
        if (!InputParameters.TryParse(text, out var entries, out error)) return null;
        var list = new InputProcessor[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var (name, args) = entries[i];
            InputProcessor? p = name.ToLowerInvariant() switch
            {
                "axisdeadzone" => new AxisDeadzone(InputParameters.Take(args, "min", 0.1f), InputParameters.Take(args, "max", 1f)),
                "clamp" => new Clamp(InputParameters.Take(args, "min", -1f), InputParameters.Take(args, "max", 1f)),
                _ => null,
            };
            if (p == null) { error = $"the processor '{name}' is unknown"; return null; }
            if (args.Count > 0) { error = $"the processor '{name}' takes no argument '{args.Keys.First()}'"; return null; }
            list[i] = p;
        }
        return list;
    }

    /// <summary>Magnitudes below min read 0, from max on ±1, and the span between is stretched to 0..1.</summary>
    private sealed class AxisDeadzone(float min, float max) : InputProcessor
    {
        public override float Process(float v)
        {
            float a = MathF.Abs(v);
            if (a < min) return 0f;
            if (a >= max || max <= min) return MathF.Sign(v);
            return MathF.Sign(v) * (a - min) / (max - min);
        }
    }

    /// <summary>Limits the value to min..max.</summary>
    private sealed class Clamp(float min, float max) : InputProcessor
    {
        public override float Process(float v) => Math.Clamp(v, min, MathF.Max(min, max));
    }
}

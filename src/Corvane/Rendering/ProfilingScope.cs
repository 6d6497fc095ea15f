namespace Corvane.Rendering;

/// <summary>A named profiling marker that passes open on their command buffers.</summary>
public sealed class ProfilingSampler(string name)
{
    /// <summary>The marker's name, as it shows in the recorded pass order.</summary>
    public string Name { get; } = name;
}

/// <summary>
/// Brackets commands with a sampler: opens it on creation and closes it when disposed, so a
/// <c>using</c> block closes the scope also when recording throws.
/// </summary>
public readonly ref struct ProfilingScope
{
    private readonly CommandBuffer? _cmd;
    private readonly string? _name;

    /// <summary>Opens <paramref name="sampler"/> on <paramref name="cmd"/>.</summary>
    public ProfilingScope(CommandBuffer cmd, ProfilingSampler sampler)
    {
        _cmd = cmd; _name = sampler.Name;
        cmd.BeginSample(sampler.Name);
    }

    /// <summary>Closes the scope.</summary>
    public void Dispose() => _cmd?.EndSample(_name!);
}

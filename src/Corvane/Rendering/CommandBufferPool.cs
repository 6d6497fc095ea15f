namespace Corvane.Rendering;

/// <summary>Reusable command buffers: <see cref="Get"/> one, record, execute, <see cref="Release"/> it.</summary>
public static class CommandBufferPool
{
    static CommandBufferPool() => RunState.Join(Reset);

    private static readonly Stack<CommandBuffer> Free = new();

    /// <summary>Buffers made so far (for tests: steady frames make none).</summary>
    public static int Created { get; private set; }

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name = "Command Buffer")
    {
        var cmd = Free.Count > 0 ? Free.Pop() : Make();
        cmd.Name = name;
        return cmd;
    }

    /// <summary>Clears <paramref name="cmd"/> and keeps it for reuse.</summary>
    public static void Release(CommandBuffer cmd)
    {
        if (cmd == null) return;
        cmd.Clear();
        if (!Free.Contains(cmd)) Free.Push(cmd);
    }

    private static CommandBuffer Make() { Created++; return new CommandBuffer(); }

    internal static void Reset() { Free.Clear(); Created = 0; }
}

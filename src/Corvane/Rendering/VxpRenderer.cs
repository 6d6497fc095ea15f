namespace Corvane.Rendering;

/// <summary>The per-camera renderer that features enqueue passes on.</summary>
public sealed class VxpRenderer
{
    internal readonly List<RenderPass> Queue = [];

    /// <summary>The camera's colour target, for passes that read or draw into it.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>Adds <paramref name="pass"/> to this camera's passes (once per camera; repeated adds are ignored).</summary>
    public void EnqueuePass(RenderPass pass)
    {
        if (pass == null) { Log.Error("EnqueuePass: the pass is missing."); return; }
        if (!Queue.Contains(pass)) Queue.Add(pass);
    }
}

namespace Corvane.Rendering;

/// <summary>Device objects alive on a render device now.</summary>
public readonly record struct DeviceObjectCounts(int Meshes, int Textures, int Targets)
{
    /// <summary>All of them together.</summary>
    public int Total => Meshes + Textures + Targets;
}

/// <summary>
/// Tells render devices when the scene content went away (a scene unloaded, unused assets
/// released), so they free the meshes and textures that no frame draws any more. Main thread only.
/// </summary>
public static class DeviceRelease
{
    /// <summary>Bumped on every request; devices compare it with the value they last saw.</summary>
    internal static int Requests { get; private set; }

    /// <summary>Asks the devices to free what the next drawn frame does not use.</summary>
    public static void Request() => Requests++;
}

/// <summary>
/// A device's frame counter and release schedule. After a request the device waits for one frame
/// that drew something, then frees whatever that frame did not use: what the new scene draws stays
/// on the device, anything it draws later is uploaded again then.
/// </summary>
internal struct ReleaseClock
{
    private int _seenRequests, _sweepAfter, _drawsThisFrame;

    /// <summary>Number of the frame being drawn (from 1).</summary>
    public int Frame;

    /// <summary>Counts one draw of the current frame.</summary>
    public void Drew() => _drawsThisFrame++;

    /// <summary>
    /// Starts a frame; true when the device should now free every object last used before
    /// <paramref name="keepFrom"/> (the frame just finished).
    /// </summary>
    public bool BeginFrame(out int keepFrom)
    {
        keepFrom = Frame;
        bool sweep = _sweepAfter > 0 && Frame > _sweepAfter && _drawsThisFrame > 0;
        if (sweep) _sweepAfter = 0;
        if (DeviceRelease.Requests != _seenRequests)
        {
            _seenRequests = DeviceRelease.Requests;
            // A request during the frame just drawn waits for the next one, which no longer shows the old scene.
            _sweepAfter = Frame;
            sweep = false;
        }
        Frame++;
        _drawsThisFrame = 0;
        return sweep;
    }
}

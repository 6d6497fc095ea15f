using System.Numerics;
using Corvane;
using Corvane.Rendering;

/// <summary>
/// Sits next to the scene's wind zone and publishes the horizontal heading of its own forward axis
/// every frame as the global shader vector <see cref="shaderProp"/> (x: radians in −π..π, 0 toward
/// +z, positive toward −x), for the vertex shaders that sway foliage.
/// </summary>
public sealed class WindzoneExtended : Component
{
    /// <summary>The scene's wind zone; without one nothing is published.</summary>
    public WindZone? zone;
    private Vector4 _windVector;
    private string? _idName;
    private int _id;
    /// <summary>Name of the global shader vector.</summary>
    public string shaderProp = "_WindZone_Vector";
    /// <summary>The last heading written, for inspection.</summary>
    public float test;

    /// <summary>The vector last published (only x is written).</summary>
    public Vector4 WindVector => _windVector;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (zone == null) return;
        SetDirection();
        // The name's id is looked up again only when the name changes.
        if (!ReferenceEquals(_idName, shaderProp)) { _idName = shaderProp; _id = Shader.PropertyToID(shaderProp); }
        Shader.SetGlobalVector(_id, _windVector);
    }

    /// <summary>Computes the heading of the forward axis projected on the ground plane.</summary>
    public void SetDirection()
    {
        var f = Transform.Forward;
        var h = new Vector3(f.X, 0f, f.Z);
        float len = MathF.Sqrt(h.LengthSquared() * 1f);
        float a = len < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(h, Vector3.UnitZ) / len, -1f, 1f)) * 57.29578f;
        float sign = Vector3.Dot(h, -Vector3.UnitX) < 0f ? -1f : 1f;
        _windVector.X = sign * (a / 180f * 3.1415927f);
        test = _windVector.X;
    }
}

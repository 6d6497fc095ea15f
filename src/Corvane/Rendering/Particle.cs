using System.Numerics;

namespace Corvane.Rendering;

/// <summary>One live particle as <see cref="ParticleSystem.GetParticles"/> reports it.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World velocity per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;
    /// <summary>Seconds it lived for in total.</summary>
    public float StartLifetime;
    /// <summary>Size on each axis at birth.</summary>
    public Vector3 StartSize3D;
    /// <summary>A random number fixed at birth, different for each particle.</summary>
    public uint RandomSeed;
    /// <summary>Colour at birth.</summary>
    public Color32 StartColor;
    /// <summary>Colour now: the start colour times the colour-over-lifetime gradient.</summary>
    public Color32 Color;
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles appear.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position.</summary>
    Point,
    /// <summary>Anywhere inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Sphere,
    /// <summary>Anywhere inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>.</summary>
    Box,
    /// <summary>At a random vertex of <see cref="ParticleSystem.ShapeMesh"/>, placed by the object's transform.</summary>
    MeshVertices,
}

/// <summary>How a particle system draws its particles.</summary>
public enum ParticleRenderMode
{
    /// <summary>Camera-facing quads in the material.</summary>
    Billboard,
    /// <summary>Not drawn (another component reads the particles and draws them).</summary>
    None,
}

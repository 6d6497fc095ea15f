using System.Numerics;
using Corvane;
using Corvane.Assets;

/// <summary>On its first frame, places copies of a template in a grid: columns along world x, rows towards world −z.</summary>
public sealed class GridSpawner : Component
{
    /// <summary>The template to copy; nothing is placed when it is not set.</summary>
    public AssetReference spawnedObject;
    /// <summary>Spacing between columns, along world x.</summary>
    public float xStep = 3f;
    /// <summary>Spacing between rows, along world z (rows run towards negative z).</summary>
    public float yStep = 8f;
    /// <summary>Number of columns.</summary>
    public int columns = 3;
    /// <summary>Number of rows.</summary>
    public int rows = 3;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (!spawnedObject.IsSet) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                var copy = Templates.Instantiate(spawnedObject.Address);
                if (copy == null) return; // the registry has logged why; one error is enough
                copy.Transform.SetPositionAndRotation(origin + new Vector3(xStep * c, 0f, -yStep * r), rotation);
                copy.Transform.SetParent(Transform, keepWorldPlacement: true);
            }
        }
    }
}

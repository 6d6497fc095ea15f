using Corvane;
using Corvane.Cameras;

/// <summary>Turns the drag measured by a <see cref="TouchField"/> into the free-look camera's orbit.</summary>
public sealed class Cinetouch : Component
{
    /// <summary>The free-look camera orbited.</summary>
    public FreeLookCamera? cineCam;
    /// <summary>The area whose drag is read.</summary>
    public TouchField? touchField;
    /// <summary>Horizontal sensitivity (the horizontal axis also gets a factor of 200).</summary>
    public float SenstivityX = 2f; // spelling kept on purpose (and in SenstivityY): the settings sliders set these names
    /// <summary>Vertical sensitivity.</summary>
    public float SenstivityY = 2f;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (cineCam == null || touchField == null) return;
        var d = touchField.TouchDist;
        cineCam.XAxis.Value += d.X * 200f * SenstivityX * Time.DeltaTime;
        cineCam.YAxis.Value += d.Y * SenstivityY * Time.DeltaTime;
    }
}

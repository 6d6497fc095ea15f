using Corvane;

namespace Kelvaro;

/// <summary>Base of the boat controllers: finds the race boat and its propulsion component on the same object.</summary>
public abstract class BaseController : Component
{
    /// <summary>The race boat on the same scene object.</summary>
    public Boat? controller;
    /// <summary>That boat's propulsion component.</summary>
    public Engine? engine;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        controller = GetComponent<Boat>();
        engine = controller?.engine;
    }
}

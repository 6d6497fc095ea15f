using Corvane;
using Corvane.Assets;

namespace Kelvaro;

/// <summary>One race entry, shared by reference and owned by the race record.</summary>
public sealed class BoatData
{
    /// <summary>Name shown for the boat; also given to its scene object.</summary>
    public string boatName = "";
    /// <summary>The boat template (hull) to instantiate.</summary>
    public AssetReference boatPrefab;
    /// <summary>Colours of the boat.</summary>
    public BoatLivery livery;
    /// <summary>Driven by a player (true) or by the computer.</summary>
    public bool human;
    /// <summary>The live boat component, once created.</summary>
    public Boat? Boat;
    /// <summary>The live boat object, once created.</summary>
    public SceneObject? BoatObject;

    /// <summary>Sets the live boat object and component.</summary>
    public void SetController(SceneObject boatObject, Boat boat)
    {
        BoatObject = boatObject;
        Boat = boat;
    }
}

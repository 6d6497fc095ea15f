using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Wires the main menu's race setup controls to the race record: level, laps, direction, hull,
/// the boat's two colours and the player's name, the hull preview in the chosen colours, and the
/// buttons for a single-player or spectator set-up and the start.
/// </summary>
public sealed class MainMenuHelper : Component
{
    /// <summary>Level choice; its index is a level index of the shared tables.</summary>
    public EnumSelector? levelSelector;
    /// <summary>Lap choice; its index is an index into the lap-count choices.</summary>
    public EnumSelector? lapSelector;
    /// <summary>Direction choice; index 1 means reversed.</summary>
    public EnumSelector? reverseSelector;
    /// <summary>One preview model per hull, in hull order.</summary>
    public SceneObject[] boatMeshes = [];
    /// <summary>The player's boat name as typed or shown in the menu.</summary>
    public Label? boatName;
    /// <summary>Hull choice: a boat template of the race manager and a preview model.</summary>
    public EnumSelector? boatHullSelector;
    /// <summary>Primary colour; its index is a palette index.</summary>
    public ColorSelector? boatPrimaryColorSelector;
    /// <summary>Trim colour; its index is a palette index.</summary>
    public ColorSelector? boatTrimColorSelector;
}

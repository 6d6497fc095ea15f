using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// A dot on the mini-map in the boat's two livery colours. At the start of every frame's rendering
/// the display moves it to the boat's place on the map (world x to the right, world z up, the origin at the
/// centre) and it sorts itself so the leading boat is drawn on top.
/// </summary>
public sealed class PlayerMapMarker : Component
{
    /// <summary>Part of the dot drawn in the primary colour.</summary>
    public Image? primary;
    /// <summary>Part drawn in the trim colour.</summary>
    public Image? secondary;

    private RectTransform? _rect;
    private BoatData? _boatData;
    private Boat? _boat;
    private Transform? _boatTransform;
    private float _scale;
    private int _playerCount;

    /// <summary>The entry this dot shows, once set up.</summary>
    public BoatData? Entry => _boatData;

    /// <summary>Shows <paramref name="boat"/> on a map of <paramref name="scale"/> map units per world unit, in its livery colours.</summary>
    public void Setup(BoatData boat, float scale)
    {
        _boatData = boat;
        _boat = boat.Boat;
        _boatTransform = boat.Boat?.Transform ?? boat.BoatObject?.Transform;
        _rect = GetComponent<RectTransform>();
        _scale = scale;
        if (primary != null) primary.Color = boat.livery.primaryColor with { A = 1f };
        if (secondary != null) secondary.Color = boat.livery.trimColor with { A = 1f };
        _playerCount = RaceManager.RaceData?.boatCount ?? 0;
    }

    /// <summary>Moves the dot to the boat's map position and to sibling index boats − place + 1.</summary>
    public void UpdatePosition()
    {
        if (_rect == null || _boatTransform == null || !_boatTransform.SceneObject.IsAlive || Camera.Main == null) return;
        var p = _boatTransform.Position;
        var anchor = new Vector2(p.X * _scale + 0.5f, p.Z * _scale + 0.5f);
        _rect.AnchorMin = anchor;
        _rect.AnchorMax = anchor;
        if (_boat != null) Transform.SetSiblingIndex(_playerCount - _boat.Place + 1);
    }
}

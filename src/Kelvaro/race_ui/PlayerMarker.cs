using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// A tag that floats over another boat on screen with its name and current place. The display places
/// it at the start of every frame's rendering, 3 units above the boat as the main camera sees it.
/// </summary>
public sealed class PlayerMarker : Component
{
    /// <summary>The boat's place number.</summary>
    public Label? placeText;
    /// <summary>The boat's name.</summary>
    public Label? nameText;

    private RectTransform? _rect;
    private BoatData? _boatData;
    private Boat? _boat;
    private int _curPlace = -1;
    private static readonly string[] PlaceTexts;

    // Made with the first marker (a static constructor runs then, not at the first use during the
    // race), so a new place shows without building its text.
    static PlayerMarker() => PlaceTexts = Enumerable.Range(0, 32).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The marked race entry, once set up.</summary>
    public BoatData? Entry => _boatData;

    /// <summary>Marks <paramref name="boat"/>: its live boat and name.</summary>
    public void Setup(BoatData boat)
    {
        _boatData = boat;
        _boat = boat.Boat;
        if (nameText != null) nameText.Text = boat.boatName;
        _rect = GetComponent<RectTransform>();
    }

    /// <inheritdoc />
    protected override void OnAfterFrame() => UpdatePlace();

    /// <summary>Writes the place when it differs from the one shown.</summary>
    public void UpdatePlace()
    {
        if (_boat == null || !_boat.IsAlive || _boat.Place == _curPlace) return;
        _curPlace = _boat.Place;
        if (placeText == null) return;
        placeText.Text = (uint)_curPlace < (uint)PlaceTexts.Length
            ? PlaceTexts[_curPlace]
            : _curPlace.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the marker's pivot on the point 3 units above the boat in the main camera's view; off screen at (−1, −1) when that point is behind the camera.</summary>
    public void UpdatePosition()
    {
        if (_rect == null || _boatData?.BoatObject is not { } obj || !obj.IsAlive) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var point = obj.Transform.Position + 3f * Vector3.UnitY;
        var v = cam.WorldToViewportPoint(point);
        var anchor = v.Z < 0f ? new Vector2(-1f, -1f) : new Vector2(v.X, v.Y);
        _rect.AnchorMin = anchor;
        _rect.AnchorMax = anchor;
        _rect.AnchoredPosition = Vector2.Zero;
    }
}

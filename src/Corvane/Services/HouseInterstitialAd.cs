using System.Numerics;
using Corvane.UI;

namespace Corvane.Services;

/// <summary>The words of a house advert: a title and a line or two (rich text).</summary>
public sealed record HouseAdvert(string Title, string Text)
{
    /// <summary>The advert shown when the game has set none.</summary>
    public static readonly HouseAdvert Plain = new("<b>Advert</b>", "");
}

/// <summary>The game's own full-screen advert: a panel over everything with a close button.</summary>
public sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdvert _advert;
    private bool _shown, _destroyed;
    private SceneObject? _overlay;

    /// <summary>An advert loaded for <paramref name="adUnitId"/>.</summary>
    public HouseInterstitialAd(string adUnitId, HouseAdvert? advert = null)
    {
        ResponseInfo = $"house advert (unit {adUnitId}, served locally)";
        _advert = advert ?? HouseAdvert.Plain;
    }

    /// <inheritdoc />
    public string ResponseInfo { get; }
    /// <summary>True while the advert is on screen.</summary>
    public bool IsShowing => _overlay is { IsAlive: true };
    /// <summary>Raised when the player closes the advert.</summary>
    public event Action? Closed;

    /// <inheritdoc />
    public bool CanShowAd() => !_shown && !_destroyed;

    /// <inheritdoc />
    public void Show()
    {
        if (!CanShowAd()) return;
        _shown = true;
        var canvas = UiFactory.Canvas("Interstitial advert", sortOrder: 1000);
        canvas.SceneObject.Flags |= ObjectFlags.HideAndDontSave;
        _overlay = canvas.SceneObject;
        var bg = UiFactory.Image(canvas.Transform, "Backdrop", new Color(0.05f, 0.09f, 0.16f, 0.96f));
        bg.Rect.FillParent();
        var card = UiFactory.Image(canvas.Transform, "Card", new Color(1f, 0.58f, 0.16f));
        card.CornerRadius = 18f;
        card.Rect.SizeDelta = new Vector2(760f, 420f);
        var title = UiFactory.Label(card.Transform, _advert.Title, 64f, "Title");
        title.Alignment = Alignment.Center;
        title.Rect.AnchoredPosition = new Vector2(0f, 110f); title.Rect.SizeDelta = new Vector2(700f, 80f);
        var line = UiFactory.Label(card.Transform, _advert.Text, 28f, "Text");
        line.Alignment = Alignment.Center;
        line.Rect.AnchoredPosition = new Vector2(0f, -10f); line.Rect.SizeDelta = new Vector2(700f, 120f);
        var tag = UiFactory.Label(card.Transform, "<i>House advert</i>", 18f, "Tag");
        tag.Alignment = Alignment.Center;
        tag.Rect.AnchoredPosition = new Vector2(0f, -150f); tag.Rect.SizeDelta = new Vector2(400f, 30f);
        var close = UiFactory.Button(canvas.Transform, "\u2715  Close", "Close");
        close.Rect.AnchorMin = close.Rect.AnchorMax = new Vector2(1f, 1f);
        close.Rect.Pivot = new Vector2(1f, 1f);
        close.Rect.AnchoredPosition = new Vector2(-24f, -24f);
        close.Rect.SizeDelta = new Vector2(150f, 48f);
        close.Clicked += Close;
    }

    /// <summary>Takes the advert off the screen (the close button does this).</summary>
    public void Close()
    {
        if (_overlay == null) return;
        SceneObject.Destroy(_overlay);
        _overlay = null;
        Closed?.Invoke();
    }

    /// <inheritdoc />
    public void Destroy()
    {
        _destroyed = true;
        Close();
    }
}

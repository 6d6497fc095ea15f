using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.Content;

/// <summary>The loading screen: a full-screen panel with the game's title, a progress bar and the progress text.</summary>
public static class LoadingScreenTemplate
{
    /// <summary>The template's address.</summary>
    public const string Address = "ui/loading_screen";

    /// <summary>Above every game canvas, below the console.</summary>
    public const int SortOrder = 900;

    /// <summary>Builds a fresh loading screen.</summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas("Loading Screen", SortOrder);
        var root = canvas.Transform;

        // Opaque enough to hide the scene being torn down behind it.
        var backdrop = UiFactory.Image(root, "Backdrop", new Color(0.03f, 0.05f, 0.08f, 0.97f));
        backdrop.Rect.FillParent();

        var title = UiFactory.Label(root, Application.ProductName.ToUpperInvariant(), 88f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        title.CharacterSpacing = 12f;
        Place(title.Rect, new Vector2(0f, 70f), new Vector2(900f, 120f));

        var track = UiFactory.Image(root, "Progress Track", UiTheme.Track);
        track.CornerRadius = 5f;
        Place(track.Rect, new Vector2(0f, -40f), new Vector2(560f, 14f));
        var fill = UiFactory.Image(track.Transform, "Progress Fill", UiTheme.Accent);
        fill.CornerRadius = 5f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Rect.FillParent();

        var text = UiFactory.Label(root, "", 22f, "Loading Text");
        text.Alignment = Alignment.Center;
        Place(text.Rect, new Vector2(0f, -80f), new Vector2(560f, 36f));

        var screen = canvas.SceneObject.AddComponent<LoadingScreen>();
        screen.loadingText = text;
        screen.progressBar = fill;
        return canvas.SceneObject;
    }

    private static void Place(RectTransform r, Vector2 offsetFromCentre, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = offsetFromCentre;
        r.SizeDelta = size;
    }
}

namespace Corvane.UI;

/// <summary>The colours the factory's controls are made in: dark translucent panels, white text, one warm accent.</summary>
public static class UiTheme
{
    /// <summary>Panels: black at 55 % opacity.</summary>
    public static readonly Color Panel = new(0f, 0f, 0f, 0.55f);
    /// <summary>Text.</summary>
    public static readonly Color Text = Color.White;
    /// <summary>The accent: selected items and primary buttons.</summary>
    public static readonly Color Accent = new(1f, 0.58f, 0.16f);
    /// <summary>Control backgrounds.</summary>
    public static readonly Color Control = new(0.16f, 0.17f, 0.19f, 0.92f);
    /// <summary>Control backgrounds under the pointer.</summary>
    public static readonly Color ControlHover = new(0.26f, 0.27f, 0.30f, 0.95f);
    /// <summary>Slider tracks and other recessed parts.</summary>
    public static readonly Color Track = new(0.08f, 0.08f, 0.09f, 0.9f);
    /// <summary>Corner radius of panels and controls in canvas units.</summary>
    public const float Radius = 6f;

    /// <summary>State tints for a control whose image is white: the looks are the colours above.</summary>
    public static ColorBlock ControlColors => new(Control, ControlHover, Accent * new Color(0.8f, 0.8f, 0.8f), Accent,
        new Color(0.16f, 0.17f, 0.19f, 0.45f));
}

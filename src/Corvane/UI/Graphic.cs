using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A UI component that draws into its rectangle: an image or a label. One per object. A graphic
/// with <see cref="RaycastTarget"/> on catches the pointer (events then go to the first handler on
/// its object or above); with it off, the pointer passes through to what lies below.
/// </summary>
public abstract class Graphic : UiComponent
{
    private Color _stateTint = Corvane.Color.White;

    /// <summary>Colour (tint) of the graphic; alpha 0 draws nothing.</summary>
    public Color Color { get; set; } = Corvane.Color.White;
    /// <summary>Whether the graphic catches pointer rays.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour after a control's state look (hover, pressed, disabled) is applied.</summary>
    public Color DrawColor => Color * _stateTint;

    internal Color StateTint { get => _stateTint; set => _stateTint = value; }

    /// <summary>Draws the graphic at its laid-out screen rectangle; <paramref name="scale"/> is window pixels per canvas unit.</summary>
    protected internal abstract void Draw(IUiRenderer renderer, float scale);

    /// <summary>The size the graphic would like in a layout group, in canvas units.</summary>
    protected internal virtual Vector2 GetPreferredSize(IUiRenderer renderer, float scale) => Vector2.Zero;
}
